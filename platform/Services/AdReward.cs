namespace Platform.Services;

/// <summary>What a watched rewarded advert earned.</summary>
public sealed record AdReward(string Label, int Amount);
