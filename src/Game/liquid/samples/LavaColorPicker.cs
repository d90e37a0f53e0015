/*
 * Runs a coroutine from Start that draws a colour at once and again after each wait.
 */
using System.Collections;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: every 0.1 s the spawner's colour becomes one drawn from a list.</summary>
public class LavaColorPicker : Behaviour
{
    public Color[]? Colors;
    public Pourix_Spawner? Spawner;

    protected override void Start() => StartCoroutine(Repeat());

    IEnumerator Repeat()
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            getColor();
            yield return wait;
        }
    }

    public void getColor()
    {
        // An empty list has to stop here: Next(0, 0) returns 0, and Colors[0] would throw.
        if (Spawner == null || Colors == null || Colors.Length == 0) return;
        Spawner.FillColor = Colors[System.Random.Shared.Next(0, Colors.Length)];
    }
}
