namespace Gravesteel.Game.Data;

/// <summary>
/// The names of every stored key: each field holds its own name. The set of keys is the whole saved format;
/// the unlock keys "Player_0" to "Player_7" may also be built as "Player_" plus the index.
/// </summary>
public static class SaveKeys
{
#pragma warning disable IDE1006 // The stored key names are the field names, underscores included.
    public static readonly string Music = nameof(Music);
    public static readonly string Sound = nameof(Sound);
    public static readonly string Vibration = nameof(Vibration);
    public static readonly string Gold = nameof(Gold);
    public static readonly string Gems = nameof(Gems);
    public static readonly string PrivacyPolicy = nameof(PrivacyPolicy);
    public static readonly string AppOpened = nameof(AppOpened);
    public static readonly string CurrentLevel = nameof(CurrentLevel);
    public static readonly string CurrentDisplayImage = nameof(CurrentDisplayImage);
    public static readonly string PlayerName = nameof(PlayerName);
    public static readonly string Player_0 = nameof(Player_0);
    public static readonly string Player_1 = nameof(Player_1);
    public static readonly string Player_2 = nameof(Player_2);
    public static readonly string Player_3 = nameof(Player_3);
    public static readonly string Player_4 = nameof(Player_4);
    public static readonly string Player_5 = nameof(Player_5);
    public static readonly string Player_6 = nameof(Player_6);
    public static readonly string Player_7 = nameof(Player_7);
    public static readonly string SelectedPlayer = nameof(SelectedPlayer);
#pragma warning restore IDE1006
}
