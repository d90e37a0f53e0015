namespace Fizzwell.Engine.UI;

/// <summary>Fades a whole branch of the UI, and can make it ignore the pointer or stop its buttons from working.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>False: the buttons and sliders of the branch show their disabled look and ignore presses.</summary>
    public bool interactable = true;
    /// <summary>False: the pointer passes through the branch to whatever lies under it.</summary>
    public bool blocksRaycasts = true;
}
