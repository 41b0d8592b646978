namespace Oche.Core.Data;

// The seats of the two stored setups follow the registry when a profile is renamed or deleted, so a
// stored game never starts with the wrong player, nor with a name the player no longer has.
public sealed partial class SetupDataController
{
    /// <summary>
    /// A profile was deleted from the registry: in the current record and the favorite game, the seats
    /// that named it are emptied and those that named a later profile follow it down one index.
    /// Each record that changed is written.
    /// </summary>
    public void mendSeatsAfterDelete(int deletedIndex, PlayerRegistryController registry)
    {
        if (MendAfterDelete(gameData, deletedIndex, registry))
            saveGameData();
        if (MendAfterDelete(favoriteGame, deletedIndex, registry))
            WriteFavorite();
    }

    /// <summary>A profile got another name: the seats that name it show the new one. Each record that changed is written.</summary>
    public void renameSeats(int registryIndex, string newName)
    {
        if (Rename(gameData, registryIndex, newName))
            saveGameData();
        if (Rename(favoriteGame, registryIndex, newName))
            WriteFavorite();
    }

    private static bool MendAfterDelete(GameData record, int deletedIndex, PlayerRegistryController registry)
    {
        var changed = false;
        for (var slot = 0; slot < GameData.MaxPlayers; slot++)
        {
            var index = record.idx_PlayerRegistry[slot];
            if (index == deletedIndex)
            {
                record.idx_PlayerRegistry[slot] = -1;
                record.playerName[slot] = GameData.NoPlayerName;
                changed = true;
            }
            else if (index > deletedIndex)
            {
                record.idx_PlayerRegistry[slot] = index - 1;
                // the seat keeps its player, under the name the registry now has for it
                if (registry.ProfileAt(index - 1) is { } profile)
                    record.playerName[slot] = profile.playerName;
                changed = true;
            }
        }
        return changed;
    }

    private static bool Rename(GameData record, int registryIndex, string newName)
    {
        var changed = false;
        for (var slot = 0; slot < GameData.MaxPlayers; slot++)
        {
            if (record.idx_PlayerRegistry[slot] != registryIndex || record.playerName[slot] == newName)
                continue;
            record.playerName[slot] = newName;
            changed = true;
        }
        return changed;
    }

    /// <summary>Writes the favorite game as it is held (saving it from the current record is <see cref="saveFavoriteGame"/>).</summary>
    private void WriteFavorite() => favoriteFile.Write(favoriteGame);
}
