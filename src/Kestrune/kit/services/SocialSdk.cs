namespace Kestrune.Plinth;

/// <summary>The social SDK: start-up with a completion and a hide callback, and app activations.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInit"/> runs when done, <paramref name="onHideUnity"/> (true: the game is shown) when the SDK covers or uncovers the game.</summary>
    void Init(Action onInit, Action<bool> onHideUnity);

    void ActivateApp();
}

/// <summary>The desktop's social SDK: starts at once and counts activations.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public int activations { get; private set; }

    public void Init(Action onInit, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        onInit();
    }

    public void ActivateApp() => activations++;
}
