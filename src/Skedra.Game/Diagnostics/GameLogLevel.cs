/*
 * Levels that decide a log line's console stream and prefix.
 */
namespace Skedra.Game.Diagnostics;

public enum GameLogLevel
{
    Info,
    Warning,
    Error,
}
