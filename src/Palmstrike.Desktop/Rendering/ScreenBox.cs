namespace Palmstrike.Desktop.Rendering;

/// <summary>A box of whole pixels on the screen, from the top-left corner; empty when it has no width or height.</summary>
internal readonly record struct ScreenBox(int Left, int Top, int Right, int Bottom)
{
    public static ScreenBox Empty => default;

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public int Width => Right - Left;

    public int Height => Bottom - Top;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public static ScreenBox Whole(int width, int height) => new(0, 0, width, height);

    public ScreenBox Union(ScreenBox other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    /// <summary>This box grown by <paramref name="margin"/> pixels on every side and kept on a screen of the size given.</summary>
    public ScreenBox Grown(int margin, int width, int height) =>
        IsEmpty ? this : new(Math.Max(0, Left - margin), Math.Max(0, Top - margin), Math.Min(width, Right + margin), Math.Min(height, Bottom + margin));

    public bool Overlaps(ScreenBox other) => !IsEmpty && !other.IsEmpty && Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;
}
