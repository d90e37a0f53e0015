/*
 * Rolls a masked area by tweening one component of the mask's padding, using the mask and height
 * that Awake reads once.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;
using Fizzwell.Platform;

namespace Fizzwell.Game;

/// <summary>A masked area that rolls open from the top and shut from the bottom when its button is pressed.</summary>
public class UISettingBoard : Behaviour
{
    public const float RollTime = 0.1f;

    internal RectMask2D? _rectMask2D;
    internal float _height;
    internal bool _isShow;

    public bool IsShow => _isShow;

    protected override void Awake()
    {
        _rectMask2D = GetComponent<RectMask2D>();
        if (transform is RectTransform rt) _height = rt.sizeDelta.Y;
    }

    public void Setting_OnClick()
    {
        var mask = _rectMask2D;
        if (mask != null)
        {
            // With a height of 200, opening runs the padding from 200 to 0 and closing from 0 to
            // 200. The choice needs the old state, so the flag flips afterwards.
            float from = _isShow ? 0f : _height, to = _isShow ? _height : 0f;
            var at = mask.padding;
            float value = from;
            Tweens.To(() => value, v =>
            {
                value = v;
                mask.padding = new Vector4(at.X, v, at.Z, at.W);
            }, to, RollTime);
        }
        _isShow = !_isShow;
        PanelHome.Feedback();
    }
}
