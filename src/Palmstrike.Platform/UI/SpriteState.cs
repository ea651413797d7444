namespace Palmstrike.Platform.UI;

/// <summary>The sprites a sprite-swap button shows per state; an unset one shows the image's own sprite.</summary>
public record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite);
