using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// The ground strokes are drawn on: releases completed strokes into movement, keeps a marker under the
/// finger (the far end of the helper lines) and holds the camera still while a stroke is being drawn.
/// </summary>
public sealed class OrvikDrawableGround : Component
{
    public List<OrvikDrawPathFollower>? carObjects;
    public bool syncMode;
    public bool gizmoEnable = true;
    public GameObject? gizmo;
    public bool isLock;
    public CameraOrbit? cameraOrbit;
    public bool lastCameraOrbitEnable;

    public override void Awake()
    {
        carObjects ??= new List<OrvikDrawPathFollower>(FindObjectsOfType<OrvikDrawPathFollower>());
        if (carObjects.Count == 0)
        {
            Log.Error("No car object...");
            // Without a follower the level cannot be played: a set-up fault, so the exit code says so.
            Application.Quit(1);
            return;
        }
        cameraOrbit = FindObjectOfType<CameraOrbit>();
        if (cameraOrbit != null) lastCameraOrbitEnable = isLock;
    }

    public override void Start()
    {
        if (!gizmoEnable || gizmo == null) gizmo = new GameObject("gizmo");
        string layerName = Layers.LayerToName(gameObject.layer);
        foreach (var f in carObjects!)
        {
            f.setCanvasLayerMask(layerName);
            f.setCanvas(this);
        }
    }

    public override void Update()
    {
        updateCarState();
        updateMousePosition();
        setCameraOrbit_enable(!isLock);
    }

    void updateCarState()
    {
        var list = carObjects!;
        if (!syncMode)
        {
            foreach (var f in list) if (f.currentState == OrvikDrawState.Ready) f.currentState = OrvikDrawState.Movement;
            return;
        }
        foreach (var f in list) if (f.currentState != OrvikDrawState.Ready) return;
        foreach (var f in list) f.currentState = OrvikDrawState.Movement;
    }

    // What the marker was last placed for: a still pointer (not held) over a still view keeps its point.
    System.Numerics.Vector2 markedPointer = new(float.NaN), markedScreen;
    int markedView = -1;

    void updateMousePosition()
    {
        var cam = Camera.main;
        if (cam == null || gizmo == null) return;
        var pointer = Input.mousePosition;
        int view = cam.transform.version;
        var screen = new System.Numerics.Vector2(Screen.width, Screen.height);
        if (pointer == markedPointer && view == markedView && screen == markedScreen && !Input.GetMouseButton(0)) return;
        markedPointer = pointer;
        markedView = view;
        markedScreen = screen;
        var ray = cam.ScreenPointToRay(pointer);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity))
        {
            if (gizmoEnable) gizmo.SetActive(true);
            gizmo.transform.position = hit.point;
        }
        else if (gizmoEnable) gizmo.SetActive(false);
    }

    public System.Numerics.Vector3 getGizmoPosition() =>
        gizmo != null && gizmo.activeInHierarchy ? gizmo.transform.position : System.Numerics.Vector3.Zero;

    public void setCameraOrbit_enable(bool enable)
    {
        if (cameraOrbit == null || enable == lastCameraOrbitEnable) return;
        cameraOrbit.enableOrbit = enable;
        lastCameraOrbitEnable = enable;
    }
}
