namespace LugnutRally.Game.Menus;

/// <summary>Rows of the text table the menu and start-up screens read (the table's own numbering).</summary>
public static class MenuTextRows
{
    public const int CommonYes = 4;
    public const int CommonNo = 5;
    public const int CommonPlay = 8;
    public const int CommonLoading = 10;
    public const int CommonTapToPlay = 11;
    public const int CommonSettings = 12;
    public const int CommonShop = 13;
    public const int CommonGarage = 14;
    public const int CommonMap = 15;
    public const int MenuQuitTitle = 218;
    public const int MenuQuitText = 219;
    public const int FuelTitle = 237;
    public const int FuelFull = 238;
    public const int OtaUpdateTitle = 266;
    public const int OtaUpdateText = 267;
    public const int OtaUpdateButton = 268;
    public const int OtaOfflineTitle = 269;
    public const int OtaOfflineText = 270;
    public const int OtaOfflineTutorialText = 271;
    public const int OtaDownloadTitle = 272;
    public const int OtaDownloadText = 273;
    public const int OtaDownloadTutorialText = 274;
    public const int OtaDownloadButton = 275;
    public const int OtaLater = 276;
    public const int LoadDownloading = 277;
    public const int LoadLoading = 278;
    public const int SagaDownloading = 280;

    // Rows this screen adds at the end of the table.
    public const int GameLogo = 511;
    public const int SplashStudio = 512;
    public const int SplashPublisher = 513;

    /// <summary>
    /// The added rows as the table holds them: key, note, then English, Brazilian Portuguese, Simplified
    /// and Traditional Chinese, French, German, Italian, Japanese, Korean, Russian, Spanish.
    /// </summary>
    public static readonly string[][] AddedRows =
    [
        ["MENU_GAME_LOGO", "Title screen: the game's name as its logo", "LUGNUT RALLY", "LUGNUT RALLY", "螺母拉力赛", "螺帽拉力賽", "LUGNUT RALLY", "LUGNUT RALLY", "LUGNUT RALLY", "ラグナット・ラリー", "러그넛 랠리", "ЛАГНАТ РАЛЛИ", "LUGNUT RALLY"],
        ["SPLASH_STUDIO", "Splash: the studio that made the game", "WRENFIELD STUDIO", "ESTÚDIO WRENFIELD", "WRENFIELD 工作室", "WRENFIELD 工作室", "STUDIO WRENFIELD", "WRENFIELD STUDIO", "STUDIO WRENFIELD", "WRENFIELD スタジオ", "WRENFIELD 스튜디오", "СТУДИЯ WRENFIELD", "ESTUDIO WRENFIELD"],
        ["SPLASH_PUBLISHER", "Splash: the publisher", "HALVARD GAMES", "HALVARD GAMES", "HALVARD 游戏", "HALVARD 遊戲", "HALVARD GAMES", "HALVARD GAMES", "HALVARD GAMES", "HALVARD ゲームス", "HALVARD 게임즈", "HALVARD GAMES", "HALVARD GAMES"],
    ];
}
