using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: a drop reported touching this object is switched off with a puff of steam where it was.</summary>
public class DeleteTriggerBoundingBox : Behaviour
{
    public ParticleSystem?[]? SteamPS;
    public Color c = new(1f, 0f, 0f, 0.5f);

    protected override void Start() => KitSteam.FillFromFirst(SteamPS, name);

    public void Delete(GameObject? drop, GameObject? another) => DeleteOnCollide(drop, another);

    public void DeleteOnCollide(GameObject? drop, GameObject? other)
    {
        if (other != gameObject || drop == null) return;
        var p = drop.GetComponent<MetaballParticleClass>();
        if (p != null) p.Active = false;
        KitSteam.PuffAt(SteamPS, drop.transform.position);
    }
}
