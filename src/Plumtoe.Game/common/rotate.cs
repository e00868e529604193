using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Spins about its own axes whose flags are set (only y by default).</summary>
public sealed class rotate : Component
{
    public float degreePerSecond;
    public bool isX;
    public bool isY = true;
    public bool isZ;

    public override void Update()
    {
        float d = degreePerSecond * Time.deltaTime;
        transform.Rotate(new Vector3(isX ? d : 0f, isY ? d : 0f, isZ ? d : 0f), Space.Self);
    }
}
