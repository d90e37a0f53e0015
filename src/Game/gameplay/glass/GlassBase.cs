using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>The component of each glass object: its record, the sprites that take the tint, the straw anchor and the fill zones.</summary>
public class GlassBase : Behaviour
{
    [SerializeField] internal GlassInfoSO _infoSO = null!;
    [SerializeField] internal SpriteRenderer[] _renders = Array.Empty<SpriteRenderer>();
    [SerializeField] internal Transform? _strawPos;
    [SerializeField] internal CheckFillIn[] _fillInCheckers = Array.Empty<CheckFillIn>();
    internal GameObject? _currentStraw;
    bool _warnedStrawPos;

    public GlassInfoSO InfoSO => _infoSO;

    public void ChangeColor(Color color)
    {
        var renders = _renders;
        for (int i = 0; i < renders.Length; i++)
            if (renders[i] != null) renders[i].color = color;
    }

    /// <summary>Every fill zone holds liquid, tested in order; a glass without zones counts as full.</summary>
    public bool IsFillIn()
    {
        var zones = _fillInCheckers;
        for (int i = 0; i < zones.Length; i++)
            if (zones[i] == null || !zones[i].IsFill) return false;
        return true;
    }

    /// <summary>Replaces the straw on this glass by a copy of <paramref name="template"/>, placed at the straw anchor.</summary>
    public void ChangeStraw(GameObject template)
    {
        if (_currentStraw.Alive()) Destroy(_currentStraw);
        var copy = Templates.Instantiate(template, transform);
        _currentStraw = copy;
        if (_strawPos == null)
        {
            if (!_warnedStrawPos) Log.Error($"Glass {name} has no straw anchor (_strawPos); its straw stands at the glass's origin.");
            _warnedStrawPos = true;
            copy.transform.position = transform.position;
            return;
        }
        copy.transform.position = _strawPos.position;
    }
}
