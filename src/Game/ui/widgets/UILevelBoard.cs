using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>The player's day: "DAY " and the level plus one, set once before the first frame.</summary>
public class UILevelBoard : Behaviour
{
    public const string Prefix = "DAY ";

    [SerializeField] internal Text? _tmpLevel;

    protected override void Start()
    {
        int level = GamePlayManager.I?.LEVEL ?? 0;
        if (_tmpLevel != null) _tmpLevel.text = Prefix + (level + 1);
    }
}
