using System.Collections;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Combines the static meshes under its object a set time (real time) after it starts.</summary>
public class StaticBatchingInStart : Behaviour
{
    [SerializeField] internal float _delayStart;

    protected override void Start() => StartCoroutine(CombineLater());

    IEnumerator CombineLater()
    {
        yield return new WaitForSecondsRealtime(_delayStart);
        StaticBatchingUtility.Combine(gameObject);
    }
}
