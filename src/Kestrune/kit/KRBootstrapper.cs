using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>The kit's start-up hook: run once after the engine started, before the first scene.</summary>
public static class KRBootstrapper
{
    /// <summary>Creates the kit root from the template "KRManager" unless a root already lives.</summary>
    public static KRManager? ExecuteKRManager()
    {
        if (KRManager.instance != null) return KRManager.instance;
        var template = Resources.Load<SceneObject>(KRManager.TEMPLATE_NAME);
        if (template == null)
        {
            Log.Error($"[Plinth] No template '{KRManager.TEMPLATE_NAME}' in the resources; the kit is not started.");
            return null;
        }
        return ExecuteKRManager(template);
    }

    /// <summary>Starts the kit from a given root template (tests use their own without touching the shared resources).</summary>
    public static KRManager? ExecuteKRManager(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (KRManager.instance != null) return KRManager.instance;
        SceneObject.Instantiate(template);
        return KRManager.instance;
    }
}
