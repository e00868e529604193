using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>One node of a drawn path; it owns its marker object.</summary>
public sealed class PathNode(GameObject marker)
{
    public GameObject marker = marker;

    public Vector3 getPoint() => marker.transform.position;

    public void destroy() => Component.Destroy(marker);
}
