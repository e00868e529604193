/*
 * Sets the object's local scale to 95% of its Awake value on pointer down and restores it on
 * pointer up.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Press feedback for a button: it shrinks a little while held.</summary>
public sealed class OrvikButtonScale : Component, IPointerDownHandler, IPointerUpHandler
{
    Vector3 rememberedScale = Vector3.One;

    public override void Awake() => rememberedScale = transform.localScale;

    public void OnPointerDown(PointerEventData eventData)
    {
        Log.Info("OnPointerDown called.");
        // Taken from the remembered scale, not the current one, so repeated downs without an up
        // don't compound.
        transform.localScale = rememberedScale * 0.95f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Log.Info("OnPointerUp called.");
        transform.localScale = rememberedScale;
    }
}
