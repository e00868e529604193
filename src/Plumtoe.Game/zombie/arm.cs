/*
 * Alternates rests and sweeps: Update waits until the rest time is exceeded, then turns the object
 * frame by frame while movedAngle tracks the net angle, and reaching either end flips the
 * direction and starts the next rest.
 */
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>Swings its object back and forth about its own axes, pausing at each end.</summary>
public sealed class arm : Component
{
    public float degreePerSecond;
    public float swingDegree;
    public float restTime;
    public float accurRestTime;
    public bool isResting = true;
    public bool isX, isY = true, isZ;
    public int direction = 1;
    public float movedAngle;

    public override void Start()
    {
        direction = 1;
        movedAngle = 0f;
    }

    public override void Update()
    {
        if (isResting)
        {
            accurRestTime += Time.deltaTime;
            if (accurRestTime > restTime)
            {
                accurRestTime = 0f;
                isResting = false;
            }
            return;
        }
        float step = degreePerSecond * direction * Time.deltaTime;
        movedAngle += step;
        // The sign of swingDegree decides on which side of zero the far end lies. Ends are not
        // clamped: with swingDegree 45 and steps of 10, the sweep stops at 50 and the way back at
        // -10.
        if (swingDegree > 0f)
        {
            if (movedAngle >= swingDegree) { isResting = true; direction = -1; }
            else if (movedAngle < 0f) { isResting = true; direction = 1; }
        }
        else
        {
            if (movedAngle <= swingDegree) { isResting = true; direction = 1; }
            else if (movedAngle > 0f) { isResting = true; direction = -1; }
        }
        if (isX) transform.Rotate(step, 0, 0);
        if (isY) transform.Rotate(0, step, 0);
        if (isZ) transform.Rotate(0, 0, step);
    }
}
