using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>
/// A promotion panel: plays the video of one of our other games, chosen at random among the enabled
/// entries, over its still until the video is ready. Tapping it goes to the hub.
/// </summary>
public sealed class OrvikCrossPromotion : Component
{
    public OrvikCrossPromotionItem[] itemList = [];
    public OrvikVideoPlayer? orvikVideoPlayer;
    public int index;
    /// <summary>Shows the chosen game's name, when set.</summary>
    public Text? gameNameText;

    public override void Start()
    {
        // With nothing enabled the random choice could never end: the panel is simply not shown.
        if (!Array.Exists(itemList, i => i.enabled))
        {
            Log.Info("OrvikCrossPromotion: no enabled entry, the panel is hidden");
            gameObject.SetActive(false);
            return;
        }
        do index = GameRandom.Range(0, itemList.Length);
        while (!itemList[index].enabled);
        var item = itemList[index];
        if (gameNameText != null) gameNameText.text = item.game_name;
        if (orvikVideoPlayer == null) return;
        if (orvikVideoPlayer.vp != null) orvikVideoPlayer.vp.clip = item.videoClip;
        if (orvikVideoPlayer.rawImage != null) orvikVideoPlayer.rawImage.texture = item.preview_image;
        orvikVideoPlayer.StartPlayVideo();
    }

    public void OnClicked() => Scenes.LoadScene(SceneRouting.HomeScene);

    /// <summary>The hub's panel: a framed video on the left, "Also try" and the game's name on the right.</summary>
    public static OrvikCrossPromotion Build(Transform canvas, Vector2 anchor, Vector2 position)
    {
        var panel = UI.Button(canvas, "CrossPromotion", "", anchor, position, new(940, 230), null, new Color(1f, 1f, 1f, 0.92f));
        panel.GetComponent<Image>()!.cornerRadius = 48;
        var t = panel.transform;
        var frame = UI.Image(t, "VideoFrame", ShellLook.Ink, new(0f, 0.5f), new(205, 0), new(360, 204));
        frame.cornerRadius = 24;
        frame.raycastTarget = false;
        var video = frame.gameObject.CreateChild("Video");
        video.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        var raw = video.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var player = video.AddComponent<OrvikVideoPlayer>();
        player.rawImage = raw;
        player.vp = video.AddComponent<VideoPlayer>();
        ShellLook.Label(t, "AlsoTry", "Also try", 42, new Color(0.4f, 0.4f, 0.5f), new(0f, 0.5f), new(660, 46), new(500, 60));
        var name = ShellLook.Label(t, "GameName", "", 64, ShellLook.Ink, new(0f, 0.5f), new(660, -20), new(500, 80));

        var promo = panel.gameObject.AddComponent<OrvikCrossPromotion>();
        promo.orvikVideoPlayer = player;
        promo.gameNameText = name;
        promo.itemList = PromoClips.Items();
        panel.onClick.AddListener(promo.OnClicked);
        return promo;
    }
}
