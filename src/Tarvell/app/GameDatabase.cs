using Tarvell.Data;

namespace Tarvell.App;

/// <summary>The application core's database operations on the game's database manager.</summary>
public sealed class GameDatabase(Func<DatabaseManager> manager) : IAppDatabase
{
    public GameDatabase() : this(() => DatabaseManager.instance)
    {
    }

    public FeaturesConfig? GetFeaturesConfig(int type) => manager().GetFeaturesConfig(type);
    public void SaveFeaturesConfig(FeaturesConfig row) => manager().SaveFeaturesConfig(row);
    public FeaturesConfig? GetFeaturesConfigMaxTs() => manager().GetFeaturesConfigMaxTs();
    public UserProfile? GetUserProfile() => manager().GetUserProfile();
    public void SaveUserProfile(UserProfile userProfile) => manager().SaveUserProfile(userProfile);
    public void ResetMilestones() => manager().ResetMilestones();
    public List<SqlsDef> GetSqlsDef() => manager().GetSqlsDef();
    public void ExecuteSql(string sql) => manager().ExecuteSql(sql);
}
