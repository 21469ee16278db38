/*
 * Gives the reasons a show can fail, numbered by order, so inserting one shifts those after it.
 */
namespace Vela.Engine.Ads;

public enum PrimaryAdsShowError
{
    NOT_INITIALIZED,
    NOT_READY,
    ALREADY_SHOWING,
    INVALID_ARGUMENT,
}
