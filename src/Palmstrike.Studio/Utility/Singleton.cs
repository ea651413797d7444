using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// Base of a component that exists once per type: <see cref="Instance"/> finds the first active one
/// in the scene of the engine running on this thread, or makes one on an object of its own that
/// survives scene changes. Once any component of the type has been destroyed (the game closing
/// included) the type is shutting down for the rest of the run, and <see cref="Instance"/> answers
/// null with a warning instead of bringing a new one back to life during teardown.
/// </summary>
/// <typeparam name="T">The concrete singleton type.</typeparam>
#pragma warning disable CA1000 // The static look-up on the generic type is the point of the base.
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    private static readonly Lock m_Lock = new();
    private static bool m_ShuttingDown;
    private static T? m_Instance;

    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                var message = "[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.";
                if (Engine.Current is { } running)
                {
                    running.Log.Warning(message);
                }
                else
                {
                    Log.Unattached(LogLevel.Warning, message);
                }

                return null;
            }

            lock (m_Lock)
            {
                var engine = Engine.Current ?? throw new InvalidOperationException($"No engine is running on this thread to hold the {typeof(T).Name} singleton.");
                if (m_Instance is null || m_Instance.IsDestroyed || !ReferenceEquals(m_Instance.Engine, engine))
                {
                    m_Instance = engine.Scene.FindObjectOfType<T>();
                }

                if (m_Instance is null)
                {
                    var holder = engine.Scene.CreateObject(typeof(T).FullName + " (Singleton)");
                    m_Instance = holder.AddComponent<T>();
                    holder.SurvivesSceneChange = true;
                }

                return m_Instance;
            }
        }
    }

    protected override void OnDestroy() => m_ShuttingDown = true;
}
#pragma warning restore CA1000
