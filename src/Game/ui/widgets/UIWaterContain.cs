/*
 * Lays out pour buttons in a row and slides it so that the button at index _idCenter stands at x =
 * 0. The calls come in order: InitUI starts an empty list, AddWater appends each button, and
 * SetUpUI places them and sets the arrows. The arrow handlers then move _idCenter by one, and
 * SlideAll tweens the buttons to the x that SlotX derives from it. The arrows' interactable flags
 * are what hold the centre between 1 and count - 2 while paging.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>
/// The liquid carousel: the row of pour buttons laid out for three visible slots around the middle
/// one; with four or more buttons two arrows page the row one button at a time with a short slide.
/// </summary>
public class UIWaterContain : Behaviour
{
    /// <summary>Height of every pour button in the row.</summary>
    public const float RowY = -125f;
    public const float SlideSeconds = 0.25f;

    [SerializeField] internal float _space;
    [SerializeField] internal Transform? _cointain;
    [SerializeField] internal Button? _btnNext;
    [SerializeField] internal Button? _btnPrevious;
    List<RectTransform> _allWaters = new();
    int _idCenter;
    /// <summary>
    /// These limit each missing-reference error to one log per instance, however often the getter
    /// or the arrow check runs.
    /// </summary>
    bool _reportedArrows, _reportedCointain;

    public Transform? Cointain
    {
        get
        {
            if (_cointain == null && !_reportedCointain) Log.Error($"{name}: {nameof(UIWaterContain)}.{nameof(_cointain)} is not set; the pour buttons have no row to stand in.");
            _reportedCointain |= _cointain == null;
            return _cointain;
        }
    }

    /// <summary>Index of the button in the middle slot.</summary>
    public int IdCenter => _idCenter;
    public IReadOnlyList<RectTransform> AllWaters => _allWaters;

    protected override void Start() => _idCenter = 1;

    /// <summary>
    /// A new list rather than Clear, so a caller still holding the earlier AllWaters keeps its
    /// contents.
    /// </summary>
    public void InitUI() => _allWaters = new List<RectTransform>();

    public void AddWater(Transform water)
    {
        if (water is RectTransform rt) _allWaters.Add(rt);
        else Log.Error($"{name}: pour button {water?.gameObject.name ?? "(none)"} has no rect transform; the carousel leaves it out.");
    }

    public void SetUpUI()
    {
        _idCenter = 1;
        int count = _allWaters.Count;
        // One or two buttons are centred around x = 0; SlotX would put a lone button at -_space,
        // left of the middle.
        if (count == 1) Place(0, 0f);
        else if (count == 2)
        {
            Place(0, -0.5f * _space);
            Place(1, 0.5f * _space);
        }
        else
        {
            // With centre 1 and a _space of 200, three buttons land at -200, 0 and 200, and a
            // fourth at 400 waits for paging.
            for (int i = 0; i < count; i++) Place(i, SlotX(i));
        }
        if (!ArrowsSet()) return;
        bool paging = count >= 4;
        _btnNext!.gameObject.SetActive(paging);
        _btnPrevious!.gameObject.SetActive(paging);
        if (!paging) return;
        _btnPrevious.interactable = false;
        _btnNext.interactable = true;
    }

    public void Next_OnClick()
    {
        _idCenter += 1;
        if (ArrowsSet())
        {
            // With five buttons the centre runs 1, 2, 3; at 3 the last button fills the right
            // slot, so Next turns off.
            if (_idCenter == _allWaters.Count - 2) _btnNext!.interactable = false;
            if (_idCenter != 1) _btnPrevious!.interactable = true;
        }
        SlideAll();
    }

    public void Previous_OnClick()
    {
        int oldCenter = _idCenter;
        _idCenter -= 1;
        if (ArrowsSet())
        {
            if (oldCenter != _allWaters.Count - 1) _btnNext!.interactable = true;
            if (_idCenter == 1) _btnPrevious!.interactable = false;
        }
        SlideAll();
    }

    float SlotX(int i) => _space * i - _space * _idCenter;

    void Place(int i, float x)
    {
        var rt = _allWaters[i];
        if (rt.Alive()) rt.anchoredPosition = new Vector2(x, RowY);
    }

    void SlideAll()
    {
        for (int i = 0; i < _allWaters.Count; i++)
        {
            var rt = _allWaters[i];
            // A button that is no longer alive is skipped but keeps its index, so the others do
            // not close the gap.
            if (rt.Alive()) rt.TweenAnchorPos(new Vector2(SlotX(i), RowY), SlideSeconds);
        }
    }

    bool ArrowsSet()
    {
        if (_btnNext != null && _btnPrevious != null) return true;
        if (!_reportedArrows) Log.Error($"{name}: the arrows of {nameof(UIWaterContain)} ({nameof(_btnNext)}, {nameof(_btnPrevious)}) are not set; the row cannot page.");
        _reportedArrows = true;
        return false;
    }
}
