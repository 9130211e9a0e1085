namespace Engine.Services;

/// <summary>The outcome of a GET, built on the worker thread and handed over whole.</summary>
internal sealed record HttpGetResult(long ResponseCode, string Text, string? Error);
