/*
 * Gives the reasons a load can fail; an unset value reads as NOT_INITIALIZED, not success.
 */
namespace Vela.Engine.Ads;

public enum PrimaryAdsLoadError
{
    NOT_INITIALIZED,
    NO_FILL,
    INVALID_ARGUMENT,
    INTERNAL_ERROR,
}
