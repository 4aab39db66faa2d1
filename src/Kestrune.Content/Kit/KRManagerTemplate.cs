using Kestrune.Content.Effects;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Kit;

/// <summary>
/// The kit root template "KRManager": the root component first on the root object, so that its
/// creation step runs before those of the sub-managers, which sit on child objects and register
/// with it as they wake.
/// </summary>
public static class KRManagerTemplate
{
    public static void Register() => Resources.Register(KRManager.TEMPLATE_NAME, () => Build(KRConfig.Create()));

    public static SceneObject Build(KRConfig config)
    {
        var root = SceneObject.CreateTemplate(KRManager.TEMPLATE_NAME);
        root.AddComponent<KRManager>().krConfig = config;
        Add<KRDataManager>(root);
        Add<ABTestingManager>(root);
        var tenjin = new SceneObject("TenjinManager", Add<MmpManager>(root).transform);
        tenjin.AddComponent<TenjinManager>();
        tenjin.SetActive(false);
        new SceneObject("FirebaseManager", root.transform).AddComponent<FirebaseManager>();
        Add<AnalyticsManager>(root);
        Add<RequestManager>(root);
        Add<FBManager>(root);
        Add<PushNotificationManager>(root);
        Add<AdsManager>(root);
        Add<SoundManager>(root).pfSoundElement = SoundElementTemplate.Build();
        Add<VibrationManager>(root);
        Add<I18nManager>(root);
        Add<SettingManager>(root);
        return root;
    }

    private static T Add<T>(SceneObject root) where T : BaseManager, new() =>
        new SceneObject(typeof(T).Name, root.transform).AddComponent<T>();
}
