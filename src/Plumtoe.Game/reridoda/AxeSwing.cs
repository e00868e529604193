using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// Turns the axe about its pivot: on its own steady rhythm while its group is fought (or always, for an axe of
/// no group), and out to one side, across and back whenever its animator plays "Swing".
/// </summary>
sealed class AxeSwing : Component
{
    public Transform? pivot;
    public float reach = 75f;
    /// <summary>Seconds of one full swing there and back; 0 swings only on the animator's "Swing".</summary>
    public float period = 2.4f;
    public int group;
    float clock;
    Animator? animator;

    public override void Start() => animator = GetComponent<Animator>();

    public override void LateUpdate()
    {
        if (pivot == null) return;
        float angle = 0f;
        if (period > 0f && Hazards.Live(group))
        {
            clock += Time.deltaTime;
            angle = reach * System.MathF.Sin(clock / period * System.MathF.PI * 2f);
        }
        else if (animator != null)
        {
            var info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName("Swing")) angle = reach * System.MathF.Sin(info.normalizedTime * System.MathF.PI * 2f);
        }
        pivot.localRotation = GameMath.Euler(0, 0, angle);
    }
}
