using System.Globalization;
using System.Numerics;
using System.Text;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>
/// A developer overlay in the top strip of the screen: the smoothed frame rate, the quality level,
/// the camera, screen and display sizes, and a "Reload" button that starts the scene flow again.
/// Every part is off unless the scene switches it on.
/// </summary>
public class FPSDisplay : Behaviour
{
    [SerializeField] internal bool m_showDebug;
    [SerializeField] internal bool m_showReload;
    [SerializeField] internal bool m_showFPS;
    [SerializeField] internal bool m_showQuality;
    [SerializeField] internal bool m_showCameraSize;
    [SerializeField] internal bool m_showScreenSize;
    [SerializeField] internal bool m_showResolutionSize;
    internal float m_deltaTime;
    internal string m_qualityName = "";
    internal Vector2 m_screen;
    internal Vector2 m_camera;
    internal string m_resolution = "";
    internal Rect m_rect;
    internal Rect m_rect1;
    internal GUIStyle m_style = new();
    internal GUIStyle m_style1 = new();
    readonly StringBuilder _text = new();

    protected override void Start()
    {
        m_qualityName = QualitySettings.names[QualitySettings.GetQualityLevel()];
        int w = Screen.width, h = Screen.height;
        m_screen = new Vector2(w, h);
        var cam = Camera.main;
        m_camera = cam != null ? new Vector2(cam.pixelWidth, cam.pixelHeight) : Vector2.Zero;
        m_resolution = Screen.currentResolution.ToString();
        m_rect = new Rect(0f, 0f, w, h * 3f / 100f);
        m_rect1 = new Rect(0f, 0f, w * 15f / 100f, h * 3f / 50f);
        m_style = new GUIStyle
        {
            alignment = TextAnchor.UpperRight,
            fontStyle = FontStyle.Bold,
            fontSize = h * 3 / 100,
        };
        m_style.normal.textColor = new Color(1f, 0f, 0f, 1f);
        m_style1 = new GUIStyle { alignment = TextAnchor.UpperLeft };
        // Under 34 pixels the text would be 0 pixels high; the debug GUI draws that at its default size.
        if (m_showDebug && m_style.fontSize <= 0)
            Log.Warning($"FPSDisplay: the screen is {h} pixels high, too low for its text; it is drawn at the debug GUI's default size.");
    }

    protected override void Update()
    {
        if (!m_showDebug || Time.timeScale <= 0f) return;
        m_deltaTime += (Time.deltaTime - m_deltaTime) * 0.1f;
    }

    protected override void OnGUI()
    {
        if (!m_showDebug) return;
        GUI.Label(m_rect, BuildText(), m_style);
        if (m_showReload && GUI.Button(m_rect1, "Reload")) Reload();
    }

    internal string BuildText()
    {
        var inv = CultureInfo.InvariantCulture;
        _text.Clear();
        if (m_showFPS) _text.Append(string.Format(inv, "{0:0.0}fps\n", 1f / m_deltaTime));
        if (m_showQuality) _text.Append(string.Format(inv, "quality {0}\n", m_qualityName));
        if (m_showCameraSize) _text.Append(string.Format(inv, "camera\t= ({0} x {1})\n", m_camera.X, m_camera.Y));
        if (m_showScreenSize) _text.Append(string.Format(inv, "screen\t= ({0} x {1})\n", m_screen.X, m_screen.Y));
        if (m_showResolutionSize) _text.Append(string.Format(inv, "resolution \t= ({0})\n", m_resolution));
        return _text.ToString();
    }

    // The scene at build index 0 alone, as at start-up; objects kept across loads stay.
    internal static void Reload()
    {
        if (Runtime.Current.Scenes.Registry.Count == 0)
        {
            Log.Warning("FPSDisplay: there is no scene at build index 0 to reload.");
            return;
        }
        SceneManager.LoadSceneAsync(0, LoadSceneMode.Single);
    }
}
