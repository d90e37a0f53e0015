namespace Fizzwell.Game;

/// <summary>Anything the panel registry can show or hide.</summary>
public interface IActive
{
    void ActiveMe(Action? callBack);
    void DeActiveMe(Action? callBack);
}
