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
}
