using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// Places the active children of its object side by side, centred as a group, each
/// <see cref="tileWidth"/> wide and <see cref="spacing"/> apart, filling the object's height (the
/// more-games entries, which arrive one by one as their icons are downloaded).
/// </summary>
public class MoreGamesStripLayout : Component
{
    public float tileWidth = 300f;
    public float spacing = 30f;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var children = transform.children;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (IsPlaced(children[i].gameObject)) count++;
        float x = -(count * tileWidth + (count - 1) * spacing) / 2f + tileWidth / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!IsPlaced(go)) continue;
            var rt = go.GetComponent<RectTransform>()!;
            rt.anchorMin = new Vector2(0.5f, 0f);
            rt.anchorMax = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2(x, 0f);
            rt.sizeDelta = new Vector2(tileWidth, 0f);
            x += tileWidth + spacing;
        }
    }

    private static bool IsPlaced(GameObject go) => go.activeSelf && !go.IsDestroyed && go.GetComponent<RectTransform>() != null;
}
