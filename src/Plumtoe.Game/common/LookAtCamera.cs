using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Keeps a label facing the main camera; mirrored so that it reads the right way round.</summary>
public sealed class LookAtCamera : Component
{
    public override void Start() => transform.localScale = new Vector3(-1f, 1f, 1f);

    public override void Update()
    {
        var cam = Camera.main;
        if (cam != null) transform.LookAt(cam.transform);
    }
}
