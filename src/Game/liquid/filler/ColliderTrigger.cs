/*
 * Keeps a list of the tagged objects now in the zone and compares its length with the filler's
 * inside-point count. Start announces the unfilled state; after that each counted entry or exit
 * changes the list and reports the current result through Apply.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>A trigger zone that counts the tagged objects inside it against a shape filler's point count and says whether the goal is met.</summary>
public class ColliderTrigger : Behaviour
{
    public ColliderFiller? colliderFiller;
    public List<string> tags = new() { "Metaball_liquid" };
    public bool check;
    public UIEvent? onTrue;
    public UIEvent? onFalse;
    public List<Transform>? inArea;

    protected override void Start()
    {
        inArea ??= new List<Transform>();
        if (tags == null || tags.Count == 0) Log.Warning($"{name}: ColliderTrigger has no tags to count; it stays unfilled.");
        if (colliderFiller == null) Log.Warning($"{name}: ColliderTrigger.colliderFiller is not set; it never counts as filled.");
        onFalse?.Invoke();
    }

    public void Apply(bool active)
    {
        if (active) onTrue?.Invoke();
        else onFalse?.Invoke();
    }

    /// <summary>
    /// At 120 inside points the 120th object meets the goal. A filler with no points counts as
    /// filled, since 0 &gt;= 0.
    /// </summary>
    public bool CheckFilled() => colliderFiller != null && (inArea?.Count ?? 0) >= colliderFiller.InsidePointsCount;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!check || !Counted(other)) return;
        inArea ??= new List<Transform>();
        // An object with several colliders can enter more than once but is listed once.
        if (inArea.Contains(other.transform)) return;
        inArea.Add(other.transform);
        Apply(CheckFilled());
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!check || !Counted(other) || inArea == null) return;
        if (!inArea.Remove(other.transform)) return;
        Apply(CheckFilled());
    }

    bool Counted(Collider2D other) => tags != null && tags.Contains(other.gameObject.tag);
}
