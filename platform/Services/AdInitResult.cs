namespace Platform.Services;

/// <summary>The advertising service's start-up report: success, the error when it failed, and the user age it reports.</summary>
public readonly record struct AdInitResult(bool Success, AdError? Error, int UserAge);
