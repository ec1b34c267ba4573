namespace Dragstrip.Game.Store;

/// <summary>
/// The publisher's rewarded advertisements that give a car: <see cref="ShowForCar"/> starts the
/// advertisement of that car when the publisher offers one, and runs the reward only once the
/// advertisement was watched. An advertisement not offered does nothing.
/// </summary>
public interface IRewardedAds
{
    void ShowForCar(string carId, Action reward);
}
