using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The step that shuttle platforms and triggered movers share.</summary>
static class NodeShuttle
{
    /// <summary>
    /// Moves <paramref name="moved"/> a growing fraction of the remaining way to the current node; on arrival
    /// picks the next node back and forth. Without <paramref name="turnBack"/> it stays at the last node.
    /// </summary>
    public static void Step(Transform moved, GameObject[] nodes, float speed, ref int current, ref bool movingUp, ref float timer, bool turnBack)
    {
        if (nodes.Length == 0) return;
        current = Math.Clamp(current, 0, nodes.Length - 1);
        timer += Time.deltaTime * speed;
        var target = nodes[current].transform.position;
        if (!GameMath.Approximately(moved.position, target))
        {
            moved.position += (target - moved.position) * GameMath.Clamp01(timer);
            return;
        }
        timer = 0f;
        if (nodes.Length == 1) return;
        if (movingUp)
        {
            if (current < nodes.Length - 1) current++;
            else if (turnBack) { movingUp = false; current--; }
        }
        else
        {
            if (current > 0) current--;
            else { movingUp = true; current++; }
        }
    }
}
