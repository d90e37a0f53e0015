/*
 * Turns a wheel's spin into a stored charge that sets the lamp's brightness and the meter texts.
 * Update changes only the stream's speed from the mouse; FixedUpdate adds to the charge, takes the
 * losses off and shows the result, so the lamp follows the physics steps and not the frame rate.
 */
using System.Globalization;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>
/// Kit sample: a water wheel turned by a stream lights a lamp. The primary button speeds the stream
/// up, the secondary one slows it; the wheel's turning charges the lamp, which fades as it loses charge.
/// </summary>
public class GeneratorController : Behaviour
{
    public SpriteRenderer? lamp;
    public SpriteRenderer? glow;
    public Light? pointLight;
    public Text? voltsLabel;
    public Text? rpmLabel;
    public Pourix_Spawner? spawner;
    public Rigidbody2D? wheel;
    public float currentLosesCoef = 0.975f;
    public int relaxFrames = 30;
    internal float _charge;
    float _sumVolts, _sumRpm;
    int _steps;

    protected override void Start()
    {
        wheel ??= GetComponent<Rigidbody2D>();
        if (wheel == null) Log.Warning($"{name}: GeneratorController has no wheel body; the lamp stays dark.");
    }

    protected override void Update()
    {
        if (spawner == null) return;
        if (Input.GetMouseButton(0)) spawner.Speed += 0.1f;
        if (Input.GetMouseButton(1)) spawner.Speed -= 0.1f;
        spawner.Speed = Math.Clamp(spawner.Speed, 1f, 80f);
    }

    protected override void FixedUpdate()
    {
        float spin = wheel != null ? MathF.Abs(wheel.angularVelocity) : 0f;
        _charge += spin / 360f;
        _charge *= currentLosesCoef;
        // The cut-off keeps a slow wheel from lighting an empty lamp: at 36 degrees a second and
        // the default 0.975 a step leaves 0.0975, which drops to 0, while 72 leaves 0.195 and goes
        // on growing.
        if (_charge < 0.1f) _charge = 0f;
        float level = Math.Clamp(_charge, 0f, 1f);
        if (lamp != null) { var c = lamp.color; c.a = level; lamp.color = c; }
        if (glow != null) { var c = glow.color; c.a = level; glow.color = c; }
        if (pointLight != null) pointLight.intensity = level;
        _sumVolts += _charge;
        _sumRpm += spin / 360f * 60f;
        // The labels show means over relaxFrames steps; Math.Max turns a setting of 0 or less into
        // one step.
        if (++_steps < Math.Max(1, relaxFrames)) return;
        var inv = CultureInfo.InvariantCulture;
        if (voltsLabel != null) voltsLabel.text = "Volts \n" + (_sumVolts / _steps).ToString("00.00", inv);
        if (rpmLabel != null) rpmLabel.text = "RPM \n " + (_sumRpm / _steps).ToString("0", inv);
        _sumVolts = _sumRpm = 0f;
        _steps = 0;
    }
}
