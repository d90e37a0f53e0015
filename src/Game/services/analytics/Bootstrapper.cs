using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Makes the "Services" object before the first scene loads, so the services exist from the first frame and outlive every scene.</summary>
public static class Bootstrapper
{
    public const string ServicesResource = "Services";

    /// <summary>Instantiates the "Services" template and keeps it across scene loads; null, with an error, when there is none.</summary>
    public static GameObject? Execute()
    {
        var template = Resources.Load<GameObject>(ServicesResource);
        if (template == null)
        {
            Log.Error($"There is no \"{ServicesResource}\" resource; the game runs without its services (no ads, analytics or remote configuration).");
            return null;
        }
        var services = EngineObject.Instantiate(template);
        EngineObject.DontDestroyOnLoad(services);
        return services;
    }
}
