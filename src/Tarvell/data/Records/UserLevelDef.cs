/*
 * Keeps one score range per id, as a database row.
 */
using SQLite;

namespace Tarvell.Data;

[Table("UserLevelDef")]
public class UserLevelDef
{
    [PrimaryKey]
    public int id { get; set; }
    public int startScore { get; set; }
    public int endScore { get; set; }
}
