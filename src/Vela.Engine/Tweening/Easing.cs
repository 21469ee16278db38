/*
 * Picks the curve Tween.Evaluate applies; unmatched values stay linear.
 */
namespace Vela.Engine.Tweening;

public enum Easing
{
    LINEAR,
    EASE_OUT_QUAD,
    EASE_IN_OUT_QUAD,
    /// <summary>
    /// Fast start: u = 0.5 gives 0.875.
    /// </summary>
    EASE_OUT_CUBIC,
}
