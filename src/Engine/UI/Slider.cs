using System.Numerics;

namespace Fizzwell.Engine.UI;

/// <summary>
/// A horizontal slider, minimum on the left: a press on its track jumps the value to the pointer, a
/// press on the handle keeps the grip where it took it, and dragging follows the pointer. The fill
/// grows from the left edge of its area and the handle stands at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly UIEvent<float> onValueChanged = new();
    float _value;
    Vector2 _grabOffset;

    public float value
    {
        get => wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, sendCallback: true);
    }

    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, sendCallback: false);

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    void Set(float v, bool sendCallback)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    /// <summary>The rectangle the value runs along: the handle's area, else the fill's, else the slider's own.</summary>
    RectTransform? Track => handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? transform as RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (handleRect != null && RectTransformUtility.ScreenPointToLocalPoint(handleRect, eventData.position, out var onHandle)
            && RectTransformUtility.RectContains(handleRect, onHandle))
        {
            var r = handleRect.rect;
            _grabOffset = onHandle - new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        }
        else UpdateDrag(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData.position);
    }

    void UpdateDrag(Vector2 screen)
    {
        var track = Track;
        if (track == null || !RectTransformUtility.ScreenPointToLocalPoint(track, screen, out var local)) return;
        var r = track.rect;
        if (r.width <= 0) return;
        normalizedValue = (local.X - _grabOffset.X - r.x) / r.width;
    }
}
