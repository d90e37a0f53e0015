/*
 * Counts m_time down on each physics step and, when it runs out, moves m_index on, wraps it and
 * hands that sprite to the renderer. Awake looks for a renderer on the same object only when none
 * is wired.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>A sprite flip-book: shows the next sprite of its list every <see cref="m_timeWait"/> seconds, on the physics step.</summary>
public class FrameByFrameSprite : Behaviour
{
    [SerializeField] internal SpriteRenderer? m_spriteRenderer;
    [SerializeField] internal float m_timeWait = 0.1f;
    [SerializeField] internal List<Sprite> m_sprites = new();
    internal int m_index;
    internal float m_time;
    bool _warnedEmpty;

    public bool IsVisible { get; set; }
    public Vector3 Position => transform.position;
    public SpriteRenderer? SpriteRenderer { get => m_spriteRenderer; set => m_spriteRenderer = value; }

    protected override void Awake()
    {
        if (m_spriteRenderer == null) m_spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void FixedUpdate()
    {
        int count = m_sprites?.Count ?? 0;
        if (count == 0)
        {
            if (!_warnedEmpty) Log.Warning($"{name}: FrameByFrameSprite has no sprites; nothing is shown.");
            _warnedEmpty = true;
            return;
        }
        // Time overshot is dropped, so the wait rounds up to whole physics steps: 0.05 s at 0.02 s
        // steps goes 0.03, 0.01, -0.01 and changes on the third.
        if (m_time > 0f) m_time -= Time.fixedDeltaTime;
        if (m_time > 0f) return;
        m_index += 1;
        m_time = m_timeWait;
        // Checked against this step's count, so a list that has shrunk also restarts at 0.
        if (m_index >= count) m_index = 0;
        if (m_spriteRenderer != null) m_spriteRenderer.sprite = m_sprites![m_index];
    }
}
