namespace Brakmoor.Platform.UI;

/// <summary>Walks of UI trees shared by drawing and pointer hits.</summary>
internal static class UiTree
{
    public static RectTransform Rect(SceneObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Combined alpha of the canvas groups above (and on) an object.</summary>
    public static float GroupAlpha(SceneObject go, out bool interactable, out bool blocks)
    {
        float a = 1;
        interactable = blocks = true;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var c0 in t.gameObject.components)
            {
                if (c0 is not CanvasGroup g || g.destroyed || !g.enabled) continue;
                a *= g.alpha;
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) return a;
            }
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.isRootCanvas) break;
        }
        return a;
    }
}
