namespace Tarvell.Data.Backend;

/// <summary>Who is calling: the fields every request carries, read at the moment of sending.</summary>
public sealed record RequestIdentity(UserProfile? Profile, int AppVersionNumeric, string Os, ISocialSession Social)
{
    /// <summary>The current player from <see cref="Globals"/> (main thread).</summary>
    public static RequestIdentity FromGlobals(ISocialSession social) =>
        new(Globals.userProfile, Globals.AppVersionNumeric, Globals.os, social);
}
