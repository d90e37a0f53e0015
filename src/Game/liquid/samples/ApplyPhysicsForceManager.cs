using System.Collections;
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game;

/// <summary>
/// Kit sample: a body steered by two liquid jets. Left and Right turn it, Up fires both jets, R puts
/// it back; each drop a jet lets go pushes the body back (recoil), and a hum follows its speed.
/// </summary>
public class ApplyPhysicsForceManager : Behaviour
{
    public Rigidbody2D? body;
    public Pourix_Spawner? jetLeft;
    public Pourix_Spawner? jetRight;
    public AudioSource?[]? sounds;
    public Vector2 startPosition;

    protected override void Start()
    {
        if (sounds != null && sounds.Length > 1 && sounds[0] != null)
            for (int i = 1; i < sounds.Length; i++) sounds[i] = EngineObject.Instantiate(sounds[0]!, sounds[0]!.transform.parent);
        if (body != null) startPosition = body.position;
        StartCoroutine(SoundLoop());
    }

    protected override void Update()
    {
        if (body == null) return;
        if (Input.GetKey(KeyCode.Left)) body.AddTorque(15f);
        if (Input.GetKey(KeyCode.Right)) body.AddTorque(-15f);
        if (Input.GetKey(KeyCode.Up)) { jetLeft?.Spawn(); jetRight?.Spawn(); }
        else { jetLeft?.StopSpawning(); jetRight?.StopSpawning(); }
        if (Input.GetKey(KeyCode.R))
        {
            body.position = startPosition;
            body.rotation = 0f;
            body.linearVelocity = Vector2.Zero;
            body.angularVelocity = 0f;
        }
    }

    /// <summary>For the spawner's per-drop event: the drop's speed pushes the body the other way.</summary>
    public void ApplyForceToBody(GameObject? g1, GameObject? g2)
    {
        var drop = g2?.GetComponent<Rigidbody2D>();
        if (body == null || drop == null) return;
        body.AddForce(-0.8f * drop.linearVelocity);
    }

    IEnumerator SoundLoop()
    {
        var wait = new WaitForSeconds(0.1f);
        int next = 0;
        while (true)
        {
            var list = sounds;
            if (body != null && list != null && list.Length > 0)
            {
                var s = list[next % list.Length];
                next++;
                if (s != null && !s.isPlaying)
                {
                    s.pitch = 0.8f + Math.Min(2f, body.linearVelocity.Length() * 0.05f);
                    s.Play();
                }
            }
            yield return wait;
        }
    }
}
