namespace RampRider.Game;

/// <summary>What a reward video pays once it has been watched.</summary>
public enum RewardType_Quillon
{
    Revive = 0,
    DoubleReward = 1,
    Coins = 2,
    Unlock = 3,
    WatchToResume = 4,
    BikeUnlock = 5,
}
