using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.FrontEnd;

/// <summary>A slide show behind the loading bar: the pictures take turns every <see cref="changeTime"/> seconds.</summary>
public sealed class LoadingSpritesChanger : Component
{
    public Image? targetImage;

    public Picture?[]? sprites = new Picture?[3];

    public float changeTime = 2f;

    private int currentIndex;

    protected override void OnFirstFrame()
    {
        targetImage ??= GetComponent<Image>();
        if (sprites is { Length: > 0 } && targetImage is not null)
        {
            targetImage.Picture = sprites[currentIndex];
        }

        // Scheduled only here: once hidden, the show stays on its picture for good.
        InvokeRepeating(nameof(ChangeSprite), changeTime, changeTime);
    }

    protected override void OnDisabled() => CancelInvoke();

    private void ChangeSprite()
    {
        if (sprites is not { Length: > 0 } || targetImage is null)
        {
            return;
        }

        currentIndex++;
        if (currentIndex >= sprites.Length)
        {
            currentIndex = 0;
        }

        targetImage.Picture = sprites[currentIndex];
    }
}
