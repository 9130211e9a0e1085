/*
 * Kinds of event the client records; AnalyticsJson.TypeName gives their wire names.
 */
namespace Engine.Services;

public enum AnalyticsEventType
{
    SessionStart = 0,
    SessionEnd = 1,
    Progression = 2,
}
