namespace Kestrune.Engine;

/// <summary>
/// Controls a whole UI subtree: <see cref="alpha"/> multiplies down the tree (groups inside groups
/// multiply), <see cref="interactable"/> false makes every selectable below non-interactable, and
/// <see cref="blocksRaycasts"/> false lets the pointer pass through everything below.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree, clamped to [0, 1].</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : _alpha;
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>When set, groups above this one have no effect on its subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>Product of the alphas of the enabled groups on and above <paramref name="o"/>.</summary>
    public static float GroupAlpha(SceneObject o)
    {
        float a = 1f;
        for (var t = o.transform; t != null; t = t._parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    a *= g._alpha;
                    if (g.ignoreParentGroups) return a;
                }
            }
        }
        return a;
    }

    /// <summary>False when an enabled group on or above <paramref name="o"/> is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t._parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
