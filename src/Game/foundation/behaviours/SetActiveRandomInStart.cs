using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Switches on one object drawn from a list when the scene starts; the others are left as they are.</summary>
public class SetActiveRandomInStart : Behaviour
{
    [SerializeField] internal List<GameObject?> _objects = new();

    protected override void Start()
    {
        if (_objects == null || _objects.Count == 0)
        {
            Log.Warning($"{name}: SetActiveRandomInStart has no objects to pick from; nothing is switched on.");
            return;
        }
        var pick = _objects[System.Random.Shared.Next(0, _objects.Count)];
        if (pick.Alive()) pick!.SetActive(true);
        else Log.Warning($"{name}: SetActiveRandomInStart drew an empty entry of its list; nothing is switched on.");
    }
}
