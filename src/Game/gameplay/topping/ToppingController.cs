using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Drops toppings from the spawn point (picker taps and the automatic fill) and keeps track of them until cleared.</summary>
public class ToppingController : Singleton<ToppingController>
{
    [SerializeField] internal int _maxTopping;
    [SerializeField] internal Transform? _pointSpawn;
    /// <summary>Lowest and highest x of a drop.</summary>
    [SerializeField] internal Vector2 _rangeXSpawn;
    internal readonly List<ToppingBase> _toppings = new();
    internal System.Random _random = new();
    bool _warnedPoint;

    public void Spawn(TypeTopping type)
    {
        var template = TemplateOf(type, "is not dropped");
        if (template == null) return;
        float x = _rangeXSpawn.X + UnitInclusive(_random) * (_rangeXSpawn.Y - _rangeXSpawn.X);
        var copy = Templates.Instantiate(template, transform);
        var at = _pointSpawn != null ? _pointSpawn.position : transform.position;
        if (_pointSpawn == null && !_warnedPoint)
        {
            Log.Error($"ToppingController on {name}: _pointSpawn is not set; toppings drop from the controller's own height.");
            _warnedPoint = true;
        }
        copy.transform.position = new Vector3(x, at.Y, at.Z);
        copy.transform.rotation = MathEx.FromEuler(new Vector3(0, 0, -180f + (float)_random.NextDouble() * 360f));
        _toppings.Add(copy);
        Log.Debug($"Topping {type} dropped into the glass");
    }

    // A draw from 0 to 1 with both ends reachable, so a drop can land on either edge of the range.
    static float UnitInclusive(System.Random random) => (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>Destroys the toppings this controller dropped that still exist, in order.</summary>
    public void ClearTopping()
    {
        for (int i = 0; i < _toppings.Count; i++)
            if (_toppings[i].Alive()) Destroy(_toppings[i].gameObject);
        _toppings.Clear();
    }

    public void DestroyTopping(ToppingBase toppingBase)
    {
        _toppings.Remove(toppingBase);
        if (toppingBase.Alive()) Destroy(toppingBase.gameObject);
    }

    /// <summary>The catalogue's template of <paramref name="type"/>, or none with an error naming what was skipped.</summary>
    internal static ToppingBase? TemplateOf(TypeTopping type, string whatHappens)
    {
        var config = ToppingConfig.I;
        if (config == null)
        {
            Log.Error($"No ToppingConfig in the loaded scenes; topping {type} {whatHappens}.");
            return null;
        }
        try { return config.Get(type); }
        catch (KeyNotFoundException e)
        {
            Log.Error($"{e.Message} Topping {type} {whatHappens}.");
            return null;
        }
    }
}
