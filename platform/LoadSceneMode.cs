namespace Platform;

/// <summary>Single replaces every scene except the kept objects; Additive adds to what is loaded.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
