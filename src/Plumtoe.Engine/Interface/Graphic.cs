namespace Plumtoe.Engine;

/// <summary>
/// Base of the interface's pictures: a colour, whether it catches the pointer, and a material for texture
/// offsets ("_MainTex") and named properties.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether the pointer stops here (and so does not reach the world behind).</summary>
    public bool raycastTarget = true;
    Material? mat;

    public Material material
    {
        get => mat ??= new Material("UI");
        set => mat = value;
    }

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>A picture put on a plain object fills its parent, so that it still shows.</summary>
    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>().Stretch();
    }

    protected internal override void OnCopied(Component original)
    {
        if (mat != null) mat = new Material(mat);
    }
}
