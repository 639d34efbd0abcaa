using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Menu;

/// <summary>Swaps a widget button's picture for its pressed look while it is held.</summary>
public sealed class PressedLook : Component
{
    public Sprite? Up;

    public Sprite? Down;

    public void ShowDown() => Show(Down);

    public void ShowUp() => Show(Up);

    private void Show(Sprite? look)
    {
        if (look is not null && GetComponent<Image>() is { } image)
        {
            image.Sprite = look;
        }
    }
}
