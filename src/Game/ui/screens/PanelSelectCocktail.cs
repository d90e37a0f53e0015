namespace Fizzwell.Game;

/// <summary>The cocktail selection screen, shown and hidden through the panel registry.</summary>
public class PanelSelectCocktail : PanelBase
{
}
