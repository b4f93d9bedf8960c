using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>Shows the "faster" picture on the play button once it has been pressed, and the "play" picture again on request.</summary>
public sealed class PlayButtonImageChanger : Component
{
    /// <summary>The play button's picture before the first press.</summary>
    public Sprite? playSprite;

    /// <summary>The picture shown once play has been pressed: pressing again plays faster.</summary>
    public Sprite? fasterSprite;

    /// <summary>The button picture changed; nothing changes without one.</summary>
    public Image? imageToChange;

    /// <summary>Shows <see cref="playSprite"/>; called when the run is reset or ends.</summary>
    public void ChangeSpriteToPlay()
    {
        if (imageToChange != null)
        {
            imageToChange.Sprite = playSprite;
        }
    }

    /// <summary>Shows <see cref="fasterSprite"/>.</summary>
    public void ChangeSpriteToFaster()
    {
        if (imageToChange != null)
        {
            imageToChange.Sprite = fasterSprite;
        }
    }

    /// <summary>Shows the "faster" picture whenever the button beside it is pressed.</summary>
    protected override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(ChangeSpriteToFaster);
}
