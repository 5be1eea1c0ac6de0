using System;

namespace Platform.Services;

/// <summary>A rewarded advert: a full-screen advert that reports the reward earned before it closes.</summary>
public interface IRewardedAd : IFullScreenAd
{
    event Action<AdReward>? Earned;
}
