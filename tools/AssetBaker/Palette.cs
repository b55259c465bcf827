using SkiaSharp;

namespace AssetBaker;

public static class Palette
{
    /// <summary>The game's clear colour; the sky starts from it so the two meet without a band.</summary>
    public static readonly SKColor Night = SKColor.Parse("#141826");
}
