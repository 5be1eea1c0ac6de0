using Platform;
using Platform.UI;

namespace Game.Scenes;

/// <summary>Keeps a chat log scrolled to its newest line whenever the log grows.</summary>
public sealed class ChatScrollToNewest : Behaviour
{
    private float _height;

    public ScrollRect? Scroll { get; set; }

    protected override void LateUpdate()
    {
        var content = Scroll?.Content;
        if (Scroll == null || content == null) return;
        float height = content.Size.Y;
        if (height <= _height + 0.5f)
        {
            _height = height;
            return;
        }
        _height = height;
        Scroll.VerticalNormalizedPosition = 0f;
    }
}
