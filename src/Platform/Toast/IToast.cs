namespace Fizzwell.Platform.Toast;

/// <summary>The phone's short toast: a line of text shown over everything for a moment.</summary>
public interface IToast
{
    void ShowShort(string text);
}
