/*
 * Runs the belt between StartConveyor and StopConveyor. Starting places the two anchors and
 * launches Task_SpawnTopping, which copies a template, sends it across and waits before the next.
 * Update looks for a topping under the finger while _isActive is set, and _toppings remembers the
 * copies so that stopping can reach them.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.Tasks;

namespace Fizzwell.Game;

/// <summary>
/// The Buffet belt: every topping type in turn rides from left to right, and a finger held on one
/// drops it toward the glass.
/// </summary>
public class ConveyorController : Singleton<ConveyorController>
{
    public const float StartX = -4.5f;
    public const float EndX = 4.5f;
    public const float BeltY = 3.9f;
    public const float BeltYGlassZero = 2.5f;
    /// <summary>The visual sits this far below the toppings it carries.</summary>
    public const float VisualBelow = 0.25f;
    public const float CrossSeconds = 10f;
    public const int SpawnEveryMs = 2000;
    const float ProbeLength = 1f;

    [SerializeField] internal int _layerTopping;
    [SerializeField] internal GameObject? _render;
    [SerializeField] internal Transform? _contain;
    [SerializeField] internal Transform? _startPos;
    [SerializeField] internal Transform? _endPos;
    internal TypeTopping _curTopping = TypeTopping.krasnaya_smorodina;
    internal CancellationTokenSource? _cts;
    /// <summary>
    /// Copies made since the belt started, including those already dropped; some may have been
    /// destroyed, so test Alive before use.
    /// </summary>
    internal readonly List<ToppingBase> _toppings = new();
    internal bool _isActive;
    bool _warnedPanel;

    /// <summary>
    /// The wrap to the first topping relies on the enum's values running from 0 without gaps.
    /// </summary>
    static readonly int s_toppingCount = Enum.GetValues<TypeTopping>().Length;

    /// <summary>
    /// Needs both anchors and changes nothing without them. They are placed before the task starts,
    /// because it reads them at once for the first topping. At the normal height of 3.9 the visual
    /// sits at 3.65.
    /// </summary>
    public void StartConveyor(bool isGlassZero)
    {
        if (_startPos == null || _endPos == null)
        {
            Log.Error($"ConveyorController on {name}: {(_startPos == null ? "_startPos" : "_endPos")} is not set; the belt does not start.");
            return;
        }
        if (_render == null) Log.Error($"ConveyorController on {name}: _render is not set; the belt runs unseen.");
        if (_contain == null) Log.Error($"ConveyorController on {name}: _contain is not set; belt toppings go to the top of the hierarchy.");
        float y = isGlassZero ? BeltYGlassZero : BeltY;
        if (_render != null) _render.transform.position = new Vector3(0, y - VisualBelow, 0);
        _startPos.position = new Vector3(StartX, y, 0);
        _endPos.position = new Vector3(EndX, y, 0);
        _isActive = true;
        if (_render != null) _render.SetActive(true);
        Task_SpawnTopping().Forget();
    }

    /// <summary>
    /// Cancels the spawning, then tells each surviving copy to stop and forgets them all, so the
    /// next start begins with an empty list.
    /// </summary>
    public void StopConveyor()
    {
        _isActive = false;
        if (_render != null) _render.SetActive(false);
        _cts?.Cancel();
        for (int i = 0; i < _toppings.Count; i++)
            if (_toppings[i].Alive()) _toppings[i].StopConveyor();
        _toppings.Clear();
    }

    /// <summary>
    /// A topping crosses 9 units in 10 seconds and a new one follows every 2 seconds, so about five
    /// ride at once.
    /// </summary>
    public async Task Task_SpawnTopping()
    {
        // A previous source is left as it is: a stop has already cancelled it.
        _cts = new CancellationTokenSource();
        var token = _cts.Token;
        _curTopping = TypeTopping.krasnaya_smorodina;
        while (true)
        {
            var template = ToppingController.TemplateOf(_curTopping, "cannot ride the belt; the belt stops putting toppings on");
            // Ends only the spawning; _isActive stays true, so toppings already riding can still
            // be caught.
            if (template == null) return;
            var copy = Templates.Instantiate(template, _contain);
            copy.SpawnInConveyor();
            copy.StartMove(_startPos!.position, _endPos!.position, CrossSeconds);
            _toppings.Add(copy);
            await FrameTask.Delay(SpawnEveryMs, cancellationToken: token);
            _curTopping = (TypeTopping)(((int)_curTopping + 1) % s_toppingCount);
        }
    }

    // Every frame the finger is down, so a finger held still catches each topping that passes under it.
    protected override void Update()
    {
        if (!_isActive || !Input.GetMouseButton(0)) return;
        var cam = Camera.main;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        // A ray without direction tests just the point under the finger, limited to the topping
        // layer.
        var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero, ProbeLength, _layerTopping);
        if (!hit) return;
        var topping = hit.collider!.GetComponent<ToppingBase>();
        if (!topping.Alive()) return;
        PanelInGame.Find(ref _warnedPanel)?.SetActiveBtnNext(true, 1);
        if (topping!._isInConveyor) Log.Debug($"Topping {topping.InfoSO?.Type} caught from the belt");
        topping.Drop();
    }

    /// <summary>
    /// Cancelling ends the spawn loop, which would otherwise outlive the disabled belt; clearing
    /// the field keeps a later StopConveyor from cancelling a disposed source.
    /// </summary>
    protected override void OnDisable()
    {
        if (_cts == null) return;
        _cts.Cancel();
        _cts.Dispose();
        _cts = null;
    }
}
