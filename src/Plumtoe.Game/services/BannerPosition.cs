/*
 * Names the screen edge where a banner sits, centred horizontally.
 */
namespace Plumtoe.Game.Services;

public enum BannerPosition { TopCenter, BottomCenter }
