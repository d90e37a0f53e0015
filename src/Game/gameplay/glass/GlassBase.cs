using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>The component of each glass object: its record, the sprites that take the tint and the straw anchor.</summary>
public class GlassBase : Behaviour
{
    [SerializeField] internal GlassInfoSO _infoSO = null!;
    [SerializeField] internal SpriteRenderer[] _renders = Array.Empty<SpriteRenderer>();
    [SerializeField] internal Transform? _strawPos;

    public GlassInfoSO InfoSO => _infoSO;
}
