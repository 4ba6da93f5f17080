using Kiln.Core;

namespace PlatformSdk.Ads;

/// <summary>A made-up product an advert shows: its name, its line, and the colours of its card.</summary>
internal sealed record AdProduct(string Name, string Line, Color Card, Color Ink, Color Accent)
{
    public static readonly AdProduct[] All =
    {
        new("Sunny Sprout", "The watering can that sings to your plants", new(1f, 0.93f, 0.62f), new(0.42f, 0.27f, 0.1f), new(0.98f, 0.6f, 0.2f)),
        new("Puddle Jumpers", "Rain boots that love every splash", new(0.72f, 0.88f, 1f), new(0.12f, 0.25f, 0.45f), new(0.96f, 0.4f, 0.45f)),
        new("Cloud Nine", "Pillows so soft your cat will steal them", new(0.88f, 0.84f, 1f), new(0.28f, 0.2f, 0.5f), new(0.55f, 0.45f, 0.95f)),
        new("Crunchy Carrots", "Oven-baked veggie chips, zero guilt", new(1f, 0.82f, 0.68f), new(0.5f, 0.2f, 0.08f), new(0.35f, 0.72f, 0.3f)),
        new("Bubble Boats", "Tiny bath boats that blow real bubbles", new(0.74f, 0.96f, 0.9f), new(0.08f, 0.38f, 0.36f), new(0.2f, 0.6f, 0.95f)),
        new("Moon Muffins", "Blueberry muffins baked under starlight", new(0.8f, 0.86f, 0.98f), new(0.16f, 0.2f, 0.42f), new(0.98f, 0.85f, 0.35f)),
    };

    /// <summary>A product for the next advert, from the engine's seeded generator.</summary>
    public static AdProduct Pick() => All[Rng.Range(0, All.Length)];
}
