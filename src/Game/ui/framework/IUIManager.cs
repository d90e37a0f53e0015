namespace Fizzwell.Game;

/// <summary>The panel registry: shows and hides panels by their kind.</summary>
public interface IUIManager
{
    void Show<T>(Action? callBack = null) where T : PanelBase;
    void Hide<T>(Action? callBack = null) where T : PanelBase;
}
