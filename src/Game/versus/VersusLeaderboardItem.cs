using System.Globalization;

namespace Dragstrip.Game.Versus;

/// <summary>One line of the versus leaderboard: place, picture, name as plain text, points; the local player's line lit.</summary>
public class VersusLeaderboardItem : Behaviour
{
    public const int NameLength = 14;

    public TextMesh? posDisplay, nameDisplay, pointsDisplay;
    public SpriteRenderer? underlayRenderer;
    public SpriteRenderer? bgRenderer;
    public float height = 30f;
    public Color normalColor = UiStyle.Text;
    public Color localPlayerColor = UiStyle.Gold;
    public VersusAvatarFetcher? avatarFetcher;

    public void Set(VersusLeaderboardPlayer leaderboardPlayer, Sprite? underlaySprite)
    {
        MapTexts.Set(posDisplay, (leaderboardPlayer.pos + 1).ToString(CultureInfo.InvariantCulture) + ".");
        // Names come from other players: shown as plain text, never as the labels' markup.
        MapTexts.Set(nameDisplay, PeerRecords.PlainText(leaderboardPlayer.name ?? "").ShortenTo(NameLength));
        MapTexts.Set(pointsDisplay, leaderboardPlayer.points.ToString(CultureInfo.InvariantCulture));
        Color ink = leaderboardPlayer.isLocal ? localPlayerColor : normalColor;
        if (posDisplay != null) posDisplay.Color = ink;
        if (nameDisplay != null) nameDisplay.Color = ink;
        if (underlayRenderer != null)
        {
            underlayRenderer.Sprite = underlaySprite;
            underlayRenderer.GameObject.SetActive(underlaySprite != null);
        }
        bgRenderer?.GameObject.SetActive(leaderboardPlayer.isLocal);
        avatarFetcher?.FetchAvatar(leaderboardPlayer.facebookId);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}
