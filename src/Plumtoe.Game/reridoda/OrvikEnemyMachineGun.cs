using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>An enemy that fires a fan of five bullets, 10 degrees apart, instead of one.</summary>
public sealed class OrvikEnemyMachineGun : OrvikEnemy
{
    public Quaternion originalRotation;

    public override void Throw()
    {
        handheldWeapon?.SetActive(false);
        if (isdead) return;
        lookAtPlayer = false;
        isbulletrelased = true;
        originalRotation = transform.rotation;
        // The aimed path is not flown; its object (with the hidden aim line) stays behind.
        if (currentPath != null) Destroy(currentPath);
        transform.Rotate(Vector3.UnitY, -20f, Space.World);
        StartCoroutine(Burst());
    }

    IEnumerator Burst()
    {
        var gap = new WaitForSeconds(0.2f);
        for (int i = 0; i < 5; i++)
        {
            transform.Rotate(Vector3.UnitY, 10f, Space.World);
            PreparePath();
            FireAlongCurrentPath(turnToHero: false);
            ShowShot();
            yield return gap;
        }
        transform.rotation = originalRotation;
        lookAtPlayer = true;
    }
}
