using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Platform;

namespace Fizzwell.Game;

/// <summary>
/// One pour button: shows its liquid's colour and owns that liquid's spawner. While held, the
/// spawner streams, the pour sound plays and a light haptic pulse runs every second frame; any
/// pointer release anywhere stops the stream.
/// </summary>
public class WaterSpawner : Behaviour
{
    /// <summary>The particles one drink shares among its pour buttons.</summary>
    public const int ParticleBudget = 500;

    [SerializeField] internal Pourix_Spawner? _spawner;
    [SerializeField] internal Image? _imgColor;
    AudioCueKey _audioCueKey;
    bool _isPress;
    bool _reportedSpawner, _reportedHaptics;
    float _dropSize = float.NaN;

    /// <summary>Whether the button is held.</summary>
    public bool IsPress => _isPress;
    public Pourix_Spawner? Spawner => _spawner;

    /// <summary>Particles per pour button when a drink has <paramref name="buttons"/> of them; 0 beyond the budget.</summary>
    public static int PoolSize(int buttons) => buttons <= 0 ? 0 : (int)((double)ParticleBudget / buttons);

    public void Init(Color color)
    {
        var spawner = SpawnerOrReport();
        if (_imgColor != null) _imgColor.color = color;
        else Log.Error($"{name}: {nameof(WaterSpawner)}.{nameof(_imgColor)} is not set; the button does not show its colour.");
        if (spawner == null) return;
        spawner.FillColor = color;
        spawner.DropCount = PoolSize(ButtonsOfDrink());
        spawner.SetupParticles(false);
    }

    int ButtonsOfDrink()
    {
        var controller = WaterController.I;
        if (controller != null && controller.WaterSpawners != null) return controller.WaterSpawners.Length;
        Log.Error($"{name}: there is no {nameof(WaterController)} with the pour buttons of a drink; this button takes the whole budget.");
        return 1;
    }

    public void OnPointerDown()
    {
        // A full pool could not flow: no sound starts for it.
        if (IsFull()) return;
        var spawner = SpawnerOrReport();
        if (spawner == null) return;
        Pour(spawner, 1, 1f);
        var sounds = SoundManager.I;
        if (sounds != null)
        {
            sounds.StopSFX(_audioCueKey);
            _audioCueKey = sounds.PlaySFX(TypeSound.SFX_WaterIn);
        }
        _isPress = true;
    }

    public void OnPointerUp()
    {
        SpawnerOrReport()?.StopSpawning();
        SoundManager.I?.StopSFX(_audioCueKey);
        _isPress = false;
    }

    /// <summary>No particle of the pool is on (also for an empty pool).</summary>
    public bool IsClear()
    {
        var pool = _spawner.Alive() ? _spawner!.WaterDropsObjects : null;
        if (pool == null) return true;
        for (int i = 0; i < pool.Length; i++)
            if (pool[i].Alive() && pool[i].Active) return false;
        return true;
    }

    /// <summary>Every particle of the pool is on (also for an empty pool).</summary>
    public bool IsFull()
    {
        var pool = _spawner.Alive() ? _spawner!.WaterDropsObjects : null;
        if (pool == null) return true;
        for (int i = 0; i < pool.Length; i++)
            if (!pool[i].Alive() || !pool[i].Active) return false;
        return true;
    }

    /// <summary>Streams without sound or haptics, <paramref name="dropsPerEmission"/> drops at a time, each <paramref name="sizeScale"/> times the button's own drop size.</summary>
    public void StartSpawn(int dropsPerEmission = 1, float sizeScale = 1f)
    {
        var spawner = SpawnerOrReport();
        if (spawner != null) Pour(spawner, dropsPerEmission, sizeScale);
    }

    void Pour(Pourix_Spawner spawner, int dropsPerEmission, float sizeScale)
    {
        // The button's own size is the one it was made with; a harder pour only scales it.
        if (float.IsNaN(_dropSize)) _dropSize = spawner.size;
        spawner.size = _dropSize * (sizeScale > 0f && float.IsFinite(sizeScale) ? sizeScale : 1f);
        spawner.DropsPerEmission = Math.Max(1, dropsPerEmission);
        spawner.Spawn();
    }
    public void StopSpawning() => SpawnerOrReport()?.StopSpawning();
    public void ClearWater() => SpawnerOrReport()?.Restore();

    /// <summary>The liquid moves under <paramref name="parent"/>, staying where it is in the world.</summary>
    public void SetParentWater(Transform parent)
    {
        var holder = SpawnerOrReport()?.Parent;
        if (holder.Alive()) holder!.transform.SetParent(parent, true);
    }

    protected override void Update()
    {
        var time = Runtime.Current.Time;
        if (_isPress && (time.frameCount & 1) == 0) Pulse();
        // Any release anywhere ends the pour, also of a button that is not held (automatic pouring).
        var input = Runtime.Current.Input;
        if (input.GetButtonUp(0) || input.GetButtonUp(1) || input.GetButtonUp(2) || input.GetTouchEnded()) OnPointerUp();
    }

    void Pulse()
    {
        var haptics = HapticManager.I;
        if (haptics != null) { haptics.PlayHaptic(HapticPreset.LightImpact); return; }
        if (!_reportedHaptics) Log.Warning($"{name}: there is no {nameof(HapticManager)}; pouring plays no haptics.");
        _reportedHaptics = true;
    }

    protected override void OnDisable()
    {
        var sounds = SoundManager.I;
        if (sounds != null) sounds.StopSFX(_audioCueKey);
    }

    Pourix_Spawner? SpawnerOrReport()
    {
        if (_spawner.Alive()) return _spawner;
        if (!_reportedSpawner) Log.Error($"{name}: {nameof(WaterSpawner)}.{nameof(_spawner)} is not set; the button pours nothing.");
        _reportedSpawner = true;
        return null;
    }
}
