/*
 * Tells the ad service's two full-screen formats, interstitial and rewarded, from banners.
 */
namespace Plumtoe.Game.Services;

public enum AdFormat { Banner, Interstitial, Rewarded }
