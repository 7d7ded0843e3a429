/*
 * Names the level and ad moments that VeltoSdk.LogPlay and LogAds turn into event text from the
 * member names, so renaming a member changes what is sent.
 */
namespace Gearfall.Kit;

public enum GameLoggerLevelPlayState { PLAY = 0, WIN = 1, LOSE = 2 }

public enum GameLoggerAdsType { INTERSTITIAL = 0, REWARDED = 1, REWARDED_INTER = 2, OPEN_ADS = 3 }

public enum GameLoggerAdsState { SHOW = 0, COMPLETE = 1, FAIL = 2 }
