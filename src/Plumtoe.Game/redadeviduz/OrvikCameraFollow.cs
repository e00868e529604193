using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>Keeps the camera where it stood from the runner when the scene began.</summary>
public class OrvikCameraFollow : Component
{
    public OrvikPlayer? player;
    public System.Numerics.Vector3 offset;

    public override void Start()
    {
        if (player != null) offset = player.transform.position - transform.position;
    }

    public override void Update()
    {
        if (player == null) return;
        transform.position = Follow(player.transform.position - offset);
    }

    /// <summary>The camera's new position from the runner's position less the offset.</summary>
    protected virtual System.Numerics.Vector3 Follow(System.Numerics.Vector3 target) => target;
}
