using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// A keyboard-driven showcase of the assembly, apart from the game's dock: V, B and N make the loose
/// base, saw-armour and cannon hop onto the carrier's bag, and at the next press hop into the finished
/// tank, where a puff plays and the mounted version appears.
/// </summary>
public class HullwrightManager : KRBehaviour
{
    public const float HOP_HEIGHT = 5f;
    public const float HOP_DURATION = 1f;
    public const float POOF_LIFETIME = 2f;

    public Transform? bag;
    public Transform? basePart;
    public Transform? sawPart;
    public Transform? canonPart;
    public SceneObject? baseCrafted;
    public SceneObject? sawCrafted;
    public SceneObject? canonCrafted;
    public bool baseBagLoaded;
    public bool sawBagLoaded;
    public bool canonBagLoaded;
    public SceneObject? poof;

    protected override void Awake()
    {
        base.Awake();
        baseBagLoaded = sawBagLoaded = canonBagLoaded = false;
    }

    protected override void Update()
    {
        var input = sceneObject.world?.input;
        if (input == null) return;
        // The flag flips on the press, not when the hop lands.
        if (input.GetKeyDown(Key.V))
        {
            if (baseBagLoaded) BaseInPlace(); else BaseFollow();
            baseBagLoaded = !baseBagLoaded;
        }
        if (input.GetKeyDown(Key.B))
        {
            if (sawBagLoaded) SawInPlace(); else SawFollow();
            sawBagLoaded = !sawBagLoaded;
        }
        if (input.GetKeyDown(Key.N))
        {
            if (canonBagLoaded) CanonInPlace(); else CanonFollow();
            canonBagLoaded = !canonBagLoaded;
        }
    }

    public void BaseFollow() => Follow(basePart, Quaternion.Identity, null);

    public void SawFollow() => Follow(sawPart, Rotations.Euler(-90f, 0f, 0f), static t => t.position += Vector3.UnitZ * 0.5f);

    public void CanonFollow() => Follow(canonPart, Rotations.Euler(-90f, 0f, 0f), static t => t.localPosition = new Vector3(0f, 1.05f, 1f));

    public void BaseInPlace() => InPlace(basePart, baseCrafted);

    public void SawInPlace() => InPlace(sawPart, sawCrafted);

    public void CanonInPlace() => InPlace(canonPart, canonCrafted);

    // A hop still in flight is dropped first, so a quick second press never lets the first one land
    // afterwards and undo the second.
    private void Follow(Transform? part, Quaternion localRotation, Action<Transform>? place)
    {
        if (part == null || part.destroyed || bag == null || bag.destroyed) return;
        part.KillTweens();
        var b = bag;
        part.JumpTo(b.position, HOP_HEIGHT, 1, HOP_DURATION).OnComplete(() =>
        {
            part.SetParent(b, true);
            part.localRotation = localRotation;
            place?.Invoke(part);
        });
    }

    private void InPlace(Transform? part, SceneObject? crafted)
    {
        if (part == null || part.destroyed || crafted == null || crafted.destroyed) return;
        part.KillTweens();
        var at = crafted.transform.position;
        part.JumpTo(at, HOP_HEIGHT, 1, HOP_DURATION).OnComplete(() =>
        {
            part.SetParent(null, true);
            part.sceneObject.SetActive(false);
            if (poof != null)
            {
                var fx = Instantiate(poof, at, Quaternion.Identity);
                fx.SetActive(true);
                Destroy(fx, POOF_LIFETIME);
            }
            crafted.SetActive(true);
        });
    }
}
