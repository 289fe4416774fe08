namespace Orvio.Engine;

/// <summary>The privacy choices handed to the ad service before its first load.</summary>
/// <param name="LimitPersonalisedAds">No ads chosen by the user's profile.</param>
/// <param name="LimitProgrammaticAds">No programmatic (bid) ads.</param>
/// <param name="IsMinor">The user is marked as a minor.</param>
/// <param name="LimitCaid">The service may not use the CAID.</param>
/// <param name="MayUseDeviceData">
/// The service may read location, phone state, Wi-Fi state, external storage, the installed
/// apps and the device's identifiers.
/// </param>
public sealed record AdPrivacySettings(
    bool LimitPersonalisedAds,
    bool LimitProgrammaticAds,
    bool IsMinor,
    bool LimitCaid,
    bool MayUseDeviceData);
