using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: lava that meets the player's liquid turns it to grey stone, with a puff of steam.</summary>
public class LavaEvents : Behaviour
{
    public bool feverMode;
    public ParticleSystem?[]? steamP;
    public PhysicsMaterial2D? solidLavaMaterial;

    protected override void Start() => KitSteam.FillFromFirst(steamP, name);

    public void OnCollideLava(GameObject? p1, GameObject? p2)
    {
        if (p1 == null || p2 == null || !p1.CompareTag("Metaball_liquid") || !p2.CompareTag(Tag.Player)) return;
        var p = p2.GetComponent<MetaballParticleClass>();
        if (p != null)
        {
            if (feverMode) p.LifeTime = 0.2f;
            p.SetColor(new Color(0.3f, 0.3f, 0.3f, 0.6f));
            p.SetHighDensity(true);
            p.SetFreeze(true);
            p.removeGlow();
        }
        KitSteam.PuffAt(steamP, p1.transform.position);
    }
}
