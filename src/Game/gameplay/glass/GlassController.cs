using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>
/// Keeps exactly one of the scene's glass objects active, tints it, puts a straw on it and answers
/// whether it is full; its transform gathers the caught toppings and, in Buffet mode, the liquid.
/// </summary>
public class GlassController : Singleton<GlassController>
{
    public const float HolderUpY = 0f;
    public const float HolderDownY = -1.75f;
    public const float HolderMoveSeconds = 0.5f;

    [SerializeField] internal Gradient _gradient = new();
    [SerializeField] internal GlassDict _glassDict = new();
    [SerializeField] internal Transform? _glassMoveParent;
    internal GlassBase? _curGlass;

    public TypeGlass CurGlass { get; private set; } = TypeGlass.Glass_0;

    /// <summary>Raised at the end of every <see cref="ChangeGlass"/>.</summary>
    public static event Action? OnChangeGlass;

    /// <summary>Makes <paramref name="typeGlass"/> the only active glass; tint, straw, liquid and toppings stay as they are.</summary>
    public void Init(TypeGlass typeGlass)
    {
        if (!TryGlass(typeGlass, out var glass)) return;
        foreach (var g in _glassDict.Values)
            if (g != null) g.gameObject.SetActive(false);
        CurGlass = typeGlass;
        _curGlass = glass;
        glass.gameObject.SetActive(true);
    }

    /// <summary>The player's switch of glass; choosing the active glass again runs the same steps.</summary>
    public void ChangeGlass(TypeGlass typeGlass)
    {
        if (!TryGlass(typeGlass, out var glass)) return;
        if (_curGlass != null) _curGlass.gameObject.SetActive(false);
        CurGlass = typeGlass;
        _curGlass = glass;
        glass.gameObject.SetActive(true);
        glass.ChangeColor(Color.white);
        ClearToppings();
        GameplayHooks.RunClearWater();
        Log.Debug($"Glass {typeGlass} chosen");
        OnChangeGlass?.Invoke();
    }

    /// <summary>Tints the active glass with the gradient's colour at <paramref name="val"/> (0 to 1).</summary>
    public void ChangeColor(float val)
    {
        if (_curGlass == null) return;
        _curGlass.ChangeColor(_gradient.Evaluate(val));
    }

    /// <summary>Starts the current glass over: liquid and dropped toppings go, tint and straw stay, no event.</summary>
    public void ResetGlass()
    {
        Init(CurGlass);
        ClearToppings();
        GameplayHooks.RunClearWater();
    }

    public bool IsFillIn() => _curGlass != null && _curGlass.IsFillIn();

    public void ChangeStraw(TypeStraws typeStraws)
    {
        if (_curGlass == null)
        {
            Log.Warning($"GlassController: no glass is active; straw {typeStraws} is not placed.");
            return;
        }
        var config = StrawsConfig.I;
        if (config == null)
        {
            Log.Error($"GlassController: no StrawsConfig in the loaded scenes; straw {typeStraws} is not placed.");
            return;
        }
        StrawsBase template;
        try { template = config.Get(typeStraws); }
        catch (KeyNotFoundException e)
        {
            Log.Error(e.Message);
            return;
        }
        _curGlass.ChangeStraw(template.gameObject);
        Log.Debug($"Straw {typeStraws} put in {CurGlass}");
    }

    public void ModeUp() => MoveHolder(HolderUpY);

    public void MoveDown() => MoveHolder(HolderDownY);

    // The liquid and the toppings stand still while the glass moves, so nothing spills on the way.
    void MoveHolder(float y)
    {
        if (_glassMoveParent == null)
        {
            Log.Error($"GlassController on {name}: _glassMoveParent is not set; the glass does not move.");
            return;
        }
        // A move still under way ends here first, so its restore cannot wake the physics in the middle of this one.
        Tweens.Kill(_glassMoveParent);
        Physics2D.simulationMode = SimulationMode2D.Script;
        // Restored on a kill too: a reload destroys the holder mid-move, and the physics would stand still for good.
        _glassMoveParent.TweenPositionY(y, HolderMoveSeconds).OnKill(s_resumePhysics);
    }

    static readonly Action s_resumePhysics = () => Physics2D.simulationMode = SimulationMode2D.FixedUpdate;

    /// <summary>Takes the active glass off the stage while no drink is made; the next <see cref="Init"/> brings it back.</summary>
    public void HideGlass()
    {
        if (_curGlass != null && _curGlass.IsAlive) _curGlass.gameObject.SetActive(false);
    }

    bool TryGlass(TypeGlass type, out GlassBase glass)
    {
        if (_glassDict.TryGetValue(type, out glass!) && glass != null && glass.IsAlive) return true;
        Log.Error($"GlassController on {name} has no glass object for {type}; the glass stays {CurGlass}.");
        return false;
    }

    static void ClearToppings()
    {
        var toppings = ToppingController.I;
        if (toppings != null) toppings.ClearTopping();
        else Log.Warning("GlassController: no ToppingController in the loaded scenes; no topping is cleared.");
    }
}
