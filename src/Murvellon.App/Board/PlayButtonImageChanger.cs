using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>
/// Shows the "faster" picture on the play button once it has been pressed, and the "play" picture again on request;
/// the button's caption, when it has one, says the same as its picture.
/// </summary>
public sealed class PlayButtonImageChanger : Component
{
    /// <summary>The button's caption; optional.</summary>
    internal Label? caption;

    /// <summary>The user-interface key of the caption beside the "play" picture.</summary>
    internal string playTextKey = string.Empty;

    /// <summary>The user-interface key of the caption beside the "faster" picture.</summary>
    internal string fasterTextKey = string.Empty;

    /// <summary>The play button's picture before the first press.</summary>
    internal Sprite? playSprite;

    /// <summary>The picture shown once play has been pressed: pressing again plays faster.</summary>
    internal Sprite? fasterSprite;

    /// <summary>The button picture changed; nothing changes without one.</summary>
    internal Image? imageToChange;

    /// <summary>Shows <see cref="playSprite"/>; called when the run is reset or ends.</summary>
    public void ChangeSpriteToPlay()
    {
        if (imageToChange != null)
        {
            imageToChange.Sprite = playSprite;
        }

        Caption(playTextKey);
    }

    /// <summary>Shows <see cref="fasterSprite"/>.</summary>
    public void ChangeSpriteToFaster()
    {
        if (imageToChange != null)
        {
            imageToChange.Sprite = fasterSprite;
        }

        Caption(fasterTextKey);
    }

    private void Caption(string key)
    {
        if (caption != null && key.Length > 0)
        {
            caption.Text = Murvellon.Tools.TranslationsManager.TranslationsManager.TranslateUIID(key);
        }
    }

    /// <summary>Shows the "faster" picture whenever the button beside it is pressed.</summary>
    protected override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(ChangeSpriteToFaster);
}
