using Tarvell.Data;

namespace Tarvell.App;

/// <summary>The version rows the forced-update check reads.</summary>
public interface IVersionRows
{
    /// <summary>The row of that version, or null.</summary>
    AppVersions? GetAppVersionByVer(string ver);

    /// <summary>The newest version an update may lead to that is newer than this one, or null.</summary>
    AppVersions? GetNewAppVersion(string thisAppVer);
}
