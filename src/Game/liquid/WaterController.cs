using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// The liquid of a drink as the rest of the game sees it: one pour button per colour in the liquid
/// carousel, sharing the particle budget, and the operations on all of them at once.
/// </summary>
public class WaterController : Singleton<WaterController>
{
    [SerializeField] internal WaterSpawner? _waterSpawmerTemplate;
    [SerializeField] internal UIWaterContain? _waterContain;
    [SerializeField] internal Color[] _allColors = Array.Empty<Color>();
    /// <summary>
    /// The automatic fill pours harder than a held button: two drops a frame side by side, each a
    /// little larger, so that its three seconds bring even the roomiest glass up to its fill zones
    /// within the budget. A stream cannot carry much more: its drops fall at a capped speed, and
    /// more of them crowd the column and spill sideways before they reach the glass.
    /// </summary>
    public const int AutoDropsPerEmission = 2;
    public const float AutoDropScale = 1.14f;
    [SerializeField] internal int _autoDropsPerEmission = AutoDropsPerEmission;
    [SerializeField] internal float _autoDropScale = AutoDropScale;
    WaterSpawner[]? _waterSpawners;

    /// <summary>The pour buttons of the current drink in colour order; null before the first drink.</summary>
    public WaterSpawner[]? WaterSpawners => _waterSpawners;

    public void Init(Color[] waterColors)
    {
        waterColors ??= Array.Empty<Color>();
        _waterSpawners = new WaterSpawner[waterColors.Length];
        var contain = _waterContain;
        if (contain == null) Log.Error($"{name}: {nameof(WaterController)}.{nameof(_waterContain)} is not set; the pour buttons have no carousel.");
        contain?.InitUI();
        if (_waterSpawmerTemplate == null)
        {
            Log.Error($"{name}: {nameof(WaterController)}.{nameof(_waterSpawmerTemplate)} is not set; no pour buttons are made.");
            _waterSpawners = Array.Empty<WaterSpawner>();
            contain?.SetUpUI();
            return;
        }
        for (int i = 0; i < waterColors.Length; i++)
        {
            var button = Instantiate(_waterSpawmerTemplate, contain?.Cointain);
            _waterSpawners[i] = button;
            button.Init(waterColors[i]);
            contain?.AddWater(button.transform);
        }
        contain?.SetUpUI();
    }

    /// <summary>One pour button per colour of the Buffet palette.</summary>
    public void InitAll() => Init(_allColors);

    /// <summary>Every pour button streams, without sound or haptics.</summary>
    public void AutoSpawn()
    {
        var all = _waterSpawners;
        if (all == null) return;
        for (int i = 0; i < all.Length; i++) if (all[i].Alive()) all[i].StartSpawn(_autoDropsPerEmission, _autoDropScale);
    }

    /// <summary>Every stream stops; the particles out stay.</summary>
    public void StopSpawn()
    {
        var all = _waterSpawners;
        if (all == null) return;
        for (int i = 0; i < all.Length; i++) if (all[i].Alive()) all[i].StopSpawning();
    }

    /// <summary>Every spawner is restored: streams stop and every particle goes off.</summary>
    public void ClearWater()
    {
        var all = _waterSpawners;
        if (all == null) return;
        for (int i = 0; i < all.Length; i++) if (all[i].Alive()) all[i].ClearWater();
    }

    /// <summary>The pour buttons go with their spawners and liquid; the array keeps the destroyed entries until the next drink.</summary>
    public void RemoveWater()
    {
        var all = _waterSpawners;
        if (all == null) return;
        for (int i = 0; i < all.Length; i++) if (all[i].Alive()) Destroy(all[i].gameObject);
    }

    /// <summary>The liquid follows <paramref name="parent"/> from now on, staying where it is in the world.</summary>
    public void SetParentWater(Transform parent)
    {
        var all = _waterSpawners;
        if (all == null) return;
        for (int i = 0; i < all.Length; i++) if (all[i].Alive()) all[i].SetParentWater(parent);
    }

    /// <summary>No particle of any pour button is on; false before the first drink.</summary>
    public bool IsClearAll()
    {
        var all = _waterSpawners;
        if (all == null) return false;
        for (int i = 0; i < all.Length; i++)
            if (all[i].Alive() && !all[i].IsClear()) return false;
        return true;
    }

    public int GetWaterCount() => _waterSpawners?.Length ?? 0;
}
