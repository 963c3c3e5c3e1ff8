namespace Wondertrail.Platform.Devices;

/// <summary>Finds the runtime's AR session, installing the simulated one the first time it is asked for.</summary>
public static class ArSession
{
    /// <summary>The runtime's <see cref="IArSession"/>; a <see cref="SimulatedArSession"/> when none was installed. Main thread.</summary>
    public static IArSession Of(GameRuntime runtime)
    {
        if (runtime.GetService<IArSession>() is { } session)
        {
            return session;
        }

        var simulated = new SimulatedArSession(runtime);
        runtime.SetService<IArSession>(simulated);
        runtime.AddSystem(simulated);
        return simulated;
    }
}
