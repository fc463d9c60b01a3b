/*
 * Supplies the numbers that panels are looked up by: a new value must be unique and below
 * PanelManager.SlotCount, while None fails the range check and so finds no panel.
 */
namespace LugnutRally.Game.Menus.Panels;

/// <summary>The screens; the value is also the slot in <see cref="PanelManager.panels"/>.</summary>
public enum PanelID
{
    None = -1,
    MainMenu = 0,
    HUD = 1,
    Pause = 2,
    Shop = 3,
    SagaMap = 4,
    WorldMap = 5,
    Garage = 6,
    GarageUpgrades = 7,
    MainNav = 8,
    Gacha = 9,
    TransitionManager = 10,
    AgeGate = 11,
    RevGame = 12,
    EOR = 13,
    EOR_GameOver = 14,
    FTUE = 15,
    Currency = 16,
    Energy = 17,
    Settings = 18,
    OutOfEnergy = 19,
    UnlockLvlUp = 20,
    OTAPopup = 21,
    UnlockCar = 22,
    GarageDoor = 23,
    DailyRewards = 24,
}
