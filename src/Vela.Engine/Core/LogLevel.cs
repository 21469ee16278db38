/*
 * Severities rise with their numbers, so level filters compare them directly.
 */
namespace Vela.Engine.Core;

public enum LogLevel
{
    DEBUG = 0,
    INFO = 1,
    WARNING = 2,
    ERROR = 3,
}
