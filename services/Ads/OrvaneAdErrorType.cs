/*
 * Names the failure reason that an OrvaneAdError carries to bus listeners.
 */
namespace com.orvane.sdk;

public enum OrvaneAdErrorType
{
    Custom = 0,
    NoFill = 1,
    NoConnection = 2,
}
