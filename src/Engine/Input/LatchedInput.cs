namespace Fizzwell.Engine;

/// <summary>What a window system tells between two polls: levels, and the presses and releases that came as they arrived.</summary>
internal interface IPolledInputSource
{
    /// <summary>Pointer button 0 (primary), 1 (secondary) or 2 (middle) at this poll.</summary>
    bool IsButtonDown(int button);
    /// <summary>Presses and releases of the button since the last poll; 0 when the source cannot tell.</summary>
    void TakeButtonEdges(int button, out int presses, out int releases);
    bool IsKeyDown(KeyCode key);
    /// <summary>The next key pressed since the last poll, in order; <see cref="KeyCode.None"/> when there is no more.</summary>
    KeyCode NextKeyPressed();
}

/// <summary>Fills a frame's buttons and keys from a source so that nothing pressed and released between two frames is lost.</summary>
internal sealed class LatchedInput
{
    static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    static readonly int[] KeyIndex = BuildKeyIndex();
    readonly TapLatch[] _buttons = new TapLatch[InputState.ButtonCount];
    readonly TapLatch[] _keys = new TapLatch[Keys.Length];
    readonly int[] _keyPresses = new int[Keys.Length];

    public void Apply(IPolledInputSource source, InputState input)
    {
        for (int b = 0; b < InputState.ButtonCount; b++)
        {
            source.TakeButtonEdges(b, out int presses, out int releases);
            input.Buttons[b] = _buttons[b].Step(source.IsButtonDown(b), presses, releases);
        }
        Array.Clear(_keyPresses);
        // Bounded: a source never queues more than a handful of keys a frame, but a broken one must not hang the frame.
        for (int n = 0; n < 256; n++)
        {
            var k = source.NextKeyPressed();
            if (k == KeyCode.None) break;
            int i = (int)k >= 0 && (int)k < KeyIndex.Length ? KeyIndex[(int)k] : -1;
            if (i >= 0) _keyPresses[i]++;
        }
        // A key's release comes with no count of its own: the level tells it.
        for (int i = 0; i < Keys.Length; i++)
            input.SetKey((int)Keys[i], _keys[i].Step(source.IsKeyDown(Keys[i]), _keyPresses[i], 0));
    }

    static int[] BuildKeyIndex()
    {
        var index = new int[Keys.Max(k => (int)k) + 1];
        Array.Fill(index, -1);
        for (int i = 0; i < Keys.Length; i++) index[(int)Keys[i]] = i;
        return index;
    }
}
