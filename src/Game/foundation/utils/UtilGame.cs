using System.Numerics;
using System.Text;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

public static class UtilGame
{
    // "l" stands twice on purpose: it comes up twice as often as the other consonants.
    internal static readonly string[] Consonants =
        { "b", "c", "d", "f", "g", "h", "j", "k", "l", "m", "l", "n", "p", "q", "r", "s", "sh", "zh", "t", "v", "w", "x" };
    internal static readonly string[] Vowels = { "a", "e", "i", "o", "u", "ae", "y" };

    /// <summary>Whether any current touch is over a UI element that takes pointer hits.</summary>
    public static bool CheckTouchUI()
    {
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
            if (IsOverUI(Input.GetTouch(i).position)) return true;
        return false;
    }

    /// <summary>A pronounceable name of consonant-vowel pairs, capitalised; at least one pair, ceil(len / 2) in general.</summary>
    public static string GenerateName(int len) => GenerateName(len, new System.Random());

    internal static string GenerateName(int len, System.Random r)
    {
        var name = new StringBuilder();
        name.Append(Consonants[r.Next(Consonants.Length)].ToUpperInvariant());
        name.Append(Vowels[r.Next(Vowels.Length)]);
        int b = 2;
        while (b < len)
        {
            name.Append(Consonants[r.Next(Consonants.Length)]);
            b++;
            name.Append(Vowels[r.Next(Vowels.Length)]);
            b++;
        }
        return name.ToString();
    }

    /// <summary>A roll of a percentage chance: 0 never, 100 always.</summary>
    public static bool GetRandom(int valueCheck) => System.Random.Shared.Next(0, 100) < valueCheck;

    static bool IsOverUI(Vector2 screen)
    {
        var canvases = Runtime.Current.Render.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            if (HitsTree(canvas.gameObject, canvas.ScreenToCanvas(screen))) return true;
        }
        return false;
    }

    static bool HitsTree(GameObject go, Vector2 point)
    {
        if (!go.activeSelf || !go.IsAlive) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled && !g.blocksRaycasts) return false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && gr.raycastTarget && gr.IsAlive && gr.transform is RectTransform && gr.Contains(point))
                return true;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (HitsTree(children[i].gameObject, point)) return true;
        return false;
    }
}
