namespace Zagmotor.Core;

/// <summary>What happened in the game; fired through the game manager and heard by the sound manager.</summary>
public enum GameEvent
{
    SplashScreenStarted = 0,
    AutoshopScreenEnter = 1,
    GameStarted = 2,
    GameOver = 3,
    TitleEnter = 4,
    TitleExit = 5,
    ButtonClicked = 6,
    ItemPurchased = 7,
    CoinCollected = 8,
    VehicleEngineStarted = 9,
    VehicleStartedMoving = 10,
    VehicleDirectionChanged = 11,
    VehicleCollided = 12,
    Countdown = 13,
    ItemPoppedOut = 14,
}
