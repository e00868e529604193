using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>Turns the axe about its pivot while its animator plays "Swing": out to one side, across, and back.</summary>
sealed class AxeSwing : Component
{
    public Transform? pivot;
    public float reach = 75f;
    Animator? animator;

    public override void Start() => animator = GetComponent<Animator>();

    public override void LateUpdate()
    {
        if (pivot == null || animator == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        float angle = info.IsName("Swing") ? reach * System.MathF.Sin(info.normalizedTime * System.MathF.PI * 2f) : 0f;
        pivot.localRotation = GameMath.Euler(0, 0, angle);
    }
}
