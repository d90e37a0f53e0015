using System.Globalization;
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>Kit sample: counts the shapes a spawner fills, switches each filled shape off and cheers.</summary>
public class ActionDispatcher : Behaviour
{
    public Text? TextScore;
    public AudioSource? audio;
    public ParticleSystem? confetti;
    public int score;

    /// <summary>For the spawner's shape-filled event: g1 the spawner's object, g2 the shape's.</summary>
    public void Scored(GameObject? g1, GameObject? g2)
    {
        score += 1;
        if (TextScore != null) TextScore.text = score.ToString(CultureInfo.InvariantCulture);
        g1?.GetComponent<Pourix_Spawner>()?.RestoreCheckingFillShape();
        var box = g2?.GetComponent<BoxCollider2D>();
        if (box != null) box.enabled = false;
        audio?.Play();
        confetti?.Play();
    }
}
