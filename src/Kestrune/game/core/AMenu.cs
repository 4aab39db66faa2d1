namespace Kestrune;

/// <summary>Base of the full-screen menus: shown by activating their object, hidden by deactivating it.</summary>
public abstract class AMenu : KRBehaviour
{
    public virtual void Display() => sceneObject.SetActive(true);

    public virtual void Hide() => sceneObject.SetActive(false);
}
