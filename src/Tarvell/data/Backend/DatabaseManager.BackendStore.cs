using Tarvell.Data.Backend;

namespace Tarvell.Data;

// The database manager's own operations are what backend replies store through.
public sealed partial class DatabaseManager : IBackendStore
{
}
