using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>A coin of a trail: collected once by the runner, with its sound and its pop, then given back to the runner's pool.</summary>
public sealed class OrvikCoin : Component
{
    public const float GiveBackSeconds = 0.2f;

    public AudioClip? collectSound;
    public AudioSource? audioSource;
    public bool got;
    /// <summary>The pop played when collected, if the coin has one.</summary>
    public KeyframeAnimation? popAnimation;

    public override void Start() => audioSource = GetComponent<AudioSource>();

    public void init()
    {
        got = false;
        // A coin back from the pool shows as it was made, not as it was at the end of its pop.
        if (popAnimation != null && popAnimation.GetClip("Pop") != null) popAnimation.Sample("Pop", 0f);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (got || !other.gameObject.CompareTag("Player")) return;
        got = true;
        audioSource?.PlayOneShot(collectSound);
        popAnimation?.Play();
        StartCoroutine(GiveBack());
    }

    IEnumerator GiveBack()
    {
        yield return new WaitForSeconds(GiveBackSeconds);
        var pool = OrvikGameManager.Instance?.player?.coinsPool;
        if (pool != null) pool.ReturnInstance(gameObject);
        else gameObject.SetActive(false);
    }
}
