namespace Platform.Services;

/// <summary>The store's token for one review flow, held between asking for the flow and launching it.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int id) => Id = id;

    public int Id { get; }
}
