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

    /// <summary>Whether any current touch is over a UI element that takes pointer hits (a clear overlay takes none).</summary>
    public static bool CheckTouchUI()
    {
        int count = Input.touchCount;
        var events = EventSystem.current;
        for (int i = 0; i < count; i++)
            if (events.IsPointerOverGameObject(Input.GetTouch(i).fingerId)) return true;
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
}
