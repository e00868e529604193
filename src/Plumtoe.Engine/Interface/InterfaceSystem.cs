using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Interface: lays out every active canvas for the current screen size, keeps the elements in drawing order
/// (canvases by sorting order, then the object tree, parents before children) and routes the pointer: a
/// press goes to the topmost element under it that handles pointer events, a release goes back to that
/// element, and a release over the same element is a click. Headless runs route scripted input the same way.
/// It also tells where an element is on screen, so scripts can tap a button by its object's name.
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<InterfaceElement> elements = new(256);
    readonly PointerEventData eventData = new();
    readonly List<Component> scratch = new(8);
    GameObject? pressed;
    GameObject? hovered;
    bool locatorAdded;
    // The frame and screen size of the last layout, and how many layouts have been made.
    int laidOutFrame = -1, laidOutWidth, laidOutHeight;
    // A canvas came or went since the last layout (a scene switch, a canvas made or destroyed).
    bool canvasesChanged = true;
    long layouts;

    /// <summary>The visible elements from the last layout, in drawing order (last on top).</summary>
    public IReadOnlyList<InterfaceElement> Elements => elements;

    /// <summary>The element a press went to and is still held on, or null.</summary>
    public GameObject? PressedObject => pressed;
    public GameObject? HoveredObject => hovered;

    /// <summary>
    /// Whether the pointer is over an element that catches it, so the world behind should ignore it. Asked of
    /// the frame's layout, the one this frame's press was routed against.
    /// </summary>
    public bool IsPointerOverInterface => IsOverInterface(Engine.Input.PointerPosition);

    public bool IsOverInterface(Vector2 screen)
    {
        if (!LayoutIsCurrent) Layout();
        return HitTest(screen) != null;
    }

    internal void Add(Canvas c)
    {
        if (!canvases.Contains(c)) { canvases.Add(c); canvasesChanged = true; }
        if (locatorAdded) return;
        locatorAdded = true;
        Engine.ScreenLocators.Add(Locate);
    }

    internal void Remove(Canvas c)
    {
        if (canvases.Remove(c)) canvasesChanged = true;
    }

    // Where the frame's layout put the element; an element it did not place (shown since) is laid out anew.
    Vector2? Locate(GameObject g)
    {
        if (!g.activeInHierarchy || g.GetComponent<RectTransform>() is not RectTransform rt) return null;
        if (!LayoutIsCurrent || rt.layoutStamp != layouts) Layout();
        return rt.canvas != null ? rt.screenRect.center : null;
    }

    // ----- layout -----
    /// <summary>How many layouts this system has made.</summary>
    public long LayoutCount => layouts;

    // The last layout still stands for the screen: it was made for this size and no canvas came or went since.
    bool LayoutIsCurrent => !canvasesChanged && laidOutFrame >= 0 && laidOutWidth == Engine.Input.screenWidth && laidOutHeight == Engine.Input.screenHeight;

    /// <summary>
    /// Lays out unless a layout was already made this frame for the current screen size, and tells whether it
    /// did. The window draws with it: the frame's layout, made in the late pass after every hook, is reused.
    /// </summary>
    public bool LayoutOnce()
    {
        if (laidOutFrame == Engine.Clock.frameCount && laidOutWidth == Engine.Input.screenWidth && laidOutHeight == Engine.Input.screenHeight)
            return false;
        Layout();
        return true;
    }

    /// <summary>Lays out every active canvas for the current screen size.</summary>
    public void Layout()
    {
        elements.Clear();
        SortCanvases();
        int w = Engine.Input.screenWidth, h = Engine.Input.screenHeight;
        laidOutFrame = Engine.Clock.frameCount; laidOutWidth = w; laidOutHeight = h;
        canvasesChanged = false;
        layouts++;
        foreach (var canvas in sorted)
        {
            if (!canvas.isActiveAndEnabled) continue;
            float s = Canvas.ScaleFor(canvas.referenceResolution, w, h);
            canvas.scaleFactor = s;
            var screen = new Rect(0, 0, w, h);
            var root = canvas.transform;
            if (root.gameObject.GetComponent<RectTransform>() is RectTransform rrt)
            {
                rrt.canvas = canvas; rrt.screenRect = screen; rrt.pixelScale = new(s, s); rrt.screenRotation = 0f;
                Collect(rrt);
            }
            var children = root.ChildList;
            for (int i = 0; i < children.Count; i++) LayoutNode(children[i], screen, Vector2.One, Vector2.Zero, 0f, canvas, s);
        }
    }

    void SortCanvases()
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            int i = sorted.Count;
            while (i > 0 && sorted[i - 1].sortingOrder > c.sortingOrder) i--;
            sorted.Insert(i, c);
        }
    }

    // parent: the parent's rectangle in its own (unscaled) space; k, o: that space to screen (screen = o + k × p).
    void LayoutNode(Transform t, Rect parent, Vector2 k, Vector2 o, float turn, Canvas canvas, float s)
    {
        var g = t.gameObject;
        if (!g.activeInHierarchy || g.GetComponent<Canvas>() is { } nested && nested != canvas && canvases.Contains(nested)) return;
        var rt = g.GetComponent<RectTransform>();
        Rect local;
        Vector2 pivot;
        if (rt != null)
        {
            var boxMin = parent.min + rt.anchorMin * parent.size;
            var boxMax = parent.min + rt.anchorMax * parent.size;
            local = Rect.MinMax(boxMin + rt.offsetMin * s, boxMax + rt.offsetMax * s);
            pivot = local.min + rt.pivot * local.size;
        }
        else
        {
            local = parent;
            pivot = parent.center;
        }
        var ls = new Vector2(t.localScale.X, t.localScale.Y);
        var nk = k * ls;
        var no = o + k * pivot * (Vector2.One - ls);
        var a = no + nk * local.min;
        var b = no + nk * local.max;
        float nturn = turn;
        if (t.localRotation != Quaternion.Identity) nturn += GameMath.ToEuler(t.localRotation).Z;
        if (rt != null)
        {
            rt.canvas = canvas;
            rt.screenRect = Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            rt.pixelScale = Vector2.Abs(nk) * s;
            rt.screenRotation = nturn;
            Collect(rt);
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i], local, nk, no, nturn, canvas, s);
    }

    void Collect(RectTransform rt)
    {
        rt.layoutStamp = layouts;
        Graphic? graphic = null; Selectable? selectable = null;
        foreach (var c in rt.gameObject.ComponentList)
        {
            if (c.destroyed) continue;
            if (graphic == null && c is Graphic gr && gr.enabled) graphic = gr;
            else if (selectable == null && c is Selectable se && se.enabled) selectable = se;
        }
        elements.Add(new InterfaceElement(rt, graphic, selectable));
    }

    // ----- the pointer -----
    /// <summary>The topmost picture under a screen point that catches the pointer, from the last layout.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.graphic is { raycastTarget: true } gr && gr.isActiveAndEnabled && e.rect.screenRect.Contains(screen)) return gr;
        }
        return null;
    }

    /// <summary>The nearest object at or above the hit picture that handles pointer events.</summary>
    static GameObject? HandlerOf(Graphic? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.ComponentList)
                if (!c.destroyed && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler) return t.gameObject;
            if (t.gameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    protected internal override int Order => -100;

    // The frame's one layout comes after every hook has moved what it moves, so that the window draws this
    // frame's interface; the next frame's pointer is routed against that same layout, which is what the
    // player saw and pressed.
    protected internal override void LateUpdate(float deltaTime) => Layout();

    // Before the per-frame hooks, so that they see this frame's clicks. The last frame's layout is what is on
    // screen; it is made again only when there is none for this screen size or a canvas came or went since.
    protected internal override void EarlyUpdate(float deltaTime)
    {
        if (!LayoutIsCurrent) Layout();
        var input = Engine.Input;
        var pos = input.PointerPosition;
        var target = HandlerOf(HitTest(pos));
        SetHover(target);

        eventData.position = pos;
        if (input.PointerDown)
        {
            pressed = target;
            eventData.pressPosition = pos;
            eventData.pointerPress = target;
            if (target != null) { SetPressed(target, true); Send(target, 0); }
        }
        else if (input.PointerHeld && pressed != null && pressed.IsAlive && pressed.GetComponent<Slider>() is Slider slider)
            slider.DragTo(pos);

        if (!input.PointerUp || pressed == null) return;
        var was = pressed;
        pressed = null;
        if (!was.IsAlive || !was.activeInHierarchy) return;
        SetPressed(was, false);
        Send(was, 1);
        if (target == was && !input.Raw.pointerCancelled) Send(was, 2);
    }

    void SetHover(GameObject? target)
    {
        if (target == hovered) return;
        if (hovered != null && hovered.IsAlive) SetHovered(hovered, false);
        hovered = target;
        if (target != null) SetHovered(target, true);
    }

    // Straight over the component list: the pointer crossing elements must not allocate.
    static void SetHovered(GameObject g, bool value)
    {
        foreach (var c in g.ComponentList) if (c is Selectable s && !c.destroyed) s.isHovered = value;
    }

    static void SetPressed(GameObject g, bool value)
    {
        foreach (var c in g.ComponentList) if (c is Selectable s) s.isPressed = value;
    }

    // kind: 0 down, 1 up, 2 click. Handlers may change the component list, so it is copied first.
    void Send(GameObject g, int kind)
    {
        scratch.Clear();
        scratch.AddRange(g.ComponentList);
        foreach (var c in scratch)
        {
            if (c.destroyed || !c.enabled) continue;
            try
            {
                switch (kind)
                {
                    case 0 when c is IPointerDownHandler d: d.OnPointerDown(eventData); break;
                    case 1 when c is IPointerUpHandler u: u.OnPointerUp(eventData); break;
                    case 2 when c is IPointerClickHandler k: k.OnPointerClick(eventData); break;
                }
            }
            catch (Exception e) { Engine.ReportHookException(c, kind switch { 0 => "OnPointerDown", 1 => "OnPointerUp", _ => "OnPointerClick" }, e); }
        }
        scratch.Clear();
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        if (pressed?.Scene == scene) pressed = null;
        if (hovered?.Scene == scene) hovered = null;
    }

    /// <summary>Puts an element's showing or hiding in the trace.</summary>
    internal static void ReportShown(RectTransform rt, bool shown)
    {
        var e = rt.gameObject.Engine;
        if (e != null && e.Trace.Enabled) e.Trace.Emit("ui", ("name", rt.gameObject.name), ("shown", shown));
    }
}
