using Palmstrike.Platform.Shared;

/// <summary>The charge steps of the hand. The largest step time is the time to full charge.</summary>
public sealed class RechargeSettings : SharedAsset
{
    /// <summary>Searched in this order when the multiplier is picked: the last step reached wins.</summary>
    public List<RechargeData> RechargeDatas = [];
}
