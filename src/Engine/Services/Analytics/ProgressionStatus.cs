/*
 * Names the stage a progression event reports; AnalyticsClient.Progression throws on undefined
 * values.
 */
namespace Engine.Services;

public enum ProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
