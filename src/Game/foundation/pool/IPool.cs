namespace Fizzwell.Game;

/// <summary>Hands out idle members and takes them back.</summary>
public interface IPool<T>
{
    void Prewarm(int num);
    T? Request();
    void Return(T member);
}
