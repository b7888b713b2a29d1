using System.Numerics;

namespace Tarvell.Screens;

/// <summary>The design canvas every screen covers.</summary>
public static class ScreenCanvas
{
    public static readonly Vector2 Size = new(Engine.Core.Engine.DesignWidth, Engine.Core.Engine.DesignHeight);
}
