namespace Dragstrip.Game.Versus;

/// <summary>A race against another player's uploaded replay, with a stake in versus currency.</summary>
public class VersusRaceData : RaceData
{
    public const string DefaultNameId = "versus_battle_vs";

    /// <summary>The opponent's replay and its owner's ids.</summary>
    public VersusReplay? replay;
    /// <summary>The stake in versus currency; a win pays it back twice.</summary>
    public int betValue;
    /// <summary>Whether the stake has been taken from the wallet: once, when the race is launched.</summary>
    public bool stakePaid;
    /// <summary>Cash of the tier's streak step when the race was set up (zero past the last step).</summary>
    public Reward streakReward;
    public Sprite? playerAvatarSprite;
    public Sprite? opponentAvatarSprite;

    public override RaceVariant Variant => RaceVariant.Versus;

    /// <summary>Lets the avatar sprites go when the results are gone.</summary>
    public void Cleanup()
    {
        if (playerAvatarSprite != null) EngineObject.Destroy(playerAvatarSprite);
        if (opponentAvatarSprite != null) EngineObject.Destroy(opponentAvatarSprite);
        playerAvatarSprite = null;
        opponentAvatarSprite = null;
    }
}
