using System.Globalization;
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Monetization;

/// <summary>
/// Counts a caller's diamond text up while diamonds land: from the balance at the start, in even
/// steps of a seventh of the amount, never past the new balance. The caller writes the true total
/// when the animation closes, so a count that falls short is corrected then.
/// </summary>
public sealed class DiamondCounter
{
    public const float maxIncreamnetLoop = 7f;

    public int userCoins { get; private set; }
    public int finalCoins { get; private set; }
    public int coinIncreament { get; private set; }

    public void Start(int balance, int added)
    {
        userCoins = balance;
        finalCoins = balance + added;
        coinIncreament = 0;
    }

    public void ComputeStep(int added) => coinIncreament = (int)MathF.Floor(added / maxIncreamnetLoop);

    public void updateCoins(Label? text)
    {
        userCoins = Math.Min(userCoins + coinIncreament, finalCoins);
        if (text is { IsDestroyed: false })
            text.Text = userCoins.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The game's diamond picture.</summary>
public static class DiamondLook
{
    public static readonly Colour Body = Colour.FromBytes(96, 212, 255);
    public static readonly Colour Glow = Colour.FromBytes(150, 230, 255, 200);

    public static Image Make(string name, float size)
    {
        var diamond = new Image(name) { Size = new Vector2(size, size), Shape = ImageShape.Diamond, Colour = Body };
        diamond.Add(new Image("Shine") { Size = new Vector2(size * 0.42f, size * 0.42f), Position = new Vector2(-size * 0.1f, size * 0.12f), Shape = ImageShape.Diamond, Colour = new Colour(1f, 1f, 1f, 0.55f) });
        return diamond;
    }
}
