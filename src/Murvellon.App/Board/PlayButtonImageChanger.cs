using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>Shows the "faster" picture on the play button once it has been pressed, and the "play" picture again on request.</summary>
public sealed class PlayButtonImageChanger : Component
{
    public Sprite? playSprite;

    public Sprite? fasterSprite;

    public Image? imageToChange;

    public void ChangeSpriteToPlay()
    {
        if (imageToChange != null)
        {
            imageToChange.Sprite = playSprite;
        }
    }

    public void ChangeSpriteToFaster()
    {
        if (imageToChange != null)
        {
            imageToChange.Sprite = fasterSprite;
        }
    }

    protected override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(ChangeSpriteToFaster);
}
