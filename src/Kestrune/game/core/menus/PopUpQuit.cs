using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// "Quit the game?" over the home screen, opened by Escape or the pad's B there (nothing else on the
/// home screen is a way back). Quit ends the application; stay, Escape or B again close it.
/// </summary>
public sealed class PopUpQuit : KRBehaviour
{
    public Button? bQuit;
    public Button? bStay;

    protected override void Start()
    {
        bQuit?.onClick.AddListener(OnQuit);
        bStay?.onClick.AddListener(Close);
    }

    public void Open()
    {
        // Over every door the home screen has, whenever they were added.
        transform.SetAsLastSibling();
        sceneObject.SetActive(true);
    }

    public void Close() => sceneObject.SetActive(false);

    private void OnQuit()
    {
        MenuGates.Sound(krManager, "SelectButton");
        Log.Info("Quit asked for from the home screen");
        sceneObject.world?.RequestQuit();
    }
}
