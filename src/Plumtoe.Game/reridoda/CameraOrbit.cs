using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// Lets the player look around the level: a drag that does not start on the hero (nor on the interface)
/// turns the camera about the vertical through the ground point it looks at, up to a limit; on release it
/// eases back, so the level's own camera moves always find it square. Off while <see cref="enableOrbit"/> is
/// false (the ground switches it off during a stroke).
/// </summary>
public sealed class CameraOrbit : Component
{
    public bool enableOrbit = true;
    /// <summary>Degrees of turn per pixel of horizontal drag.</summary>
    public float degreesPerPixel = 0.25f;
    public float maxAngle = 35f;
    /// <summary>Degrees per second of the ease back.</summary>
    public float returnSpeed = 90f;

    public float angle;
    bool dragging;

    public override void LateUpdate()
    {
        if (Input.GetMouseButtonDown(0)) dragging = enableOrbit && !PressStartsOnHero();
        if (!Input.GetMouseButton(0) || !enableOrbit) dragging = false;

        float target = angle;
        if (dragging) target = GameMath.Clamp(angle + Input.GetAxis("Mouse X") * Screen.height / 100f * degreesPerPixel, -maxAngle, maxAngle);
        else target = GameMath.MoveTowards(angle, 0f, returnSpeed * Time.deltaTime);
        if (target == angle) return;
        transform.RotateAround(Pivot(), Vector3.UnitY, target - angle);
        angle = target;
    }

    bool PressStartsOnHero()
    {
        if (UI.IsPointerOverInterface()) return true;
        var cam = GetComponent<Camera>() ?? Camera.main;
        if (cam == null) return false;
        return Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit, float.PositiveInfinity)
            && hit.collider.CompareTag("Player");
    }

    /// <summary>Where the view axis meets the ground plane (y = 0), or a point ahead when it looks up.</summary>
    Vector3 Pivot()
    {
        var p = transform.position;
        var f = transform.forward;
        if (f.Y > -0.05f) return p + f * 10f;
        return p + f * (-p.Y / f.Y);
    }
}
