namespace Quorrel.Platform;

/// <summary>The level analytics events the game sends.</summary>
public enum AnalyticsEvent { LevelStarted, LevelComplete, LevelFailed, LevelRestart, TutorialComplete }
