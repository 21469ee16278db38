/*
 * Gives the reasons initialisation can fail; none means success, and `default` equals
 * INVALID_ARGUMENT.
 */
namespace Vela.Engine.Ads;

public enum PrimaryAdsInitError
{
    INVALID_ARGUMENT,
    INTERNAL_ERROR,
}
