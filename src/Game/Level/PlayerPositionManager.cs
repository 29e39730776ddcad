using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Game.Level;

/// <summary>Keeps the player's position in a small JSON file so a later visit resumes where they stood.</summary>
public sealed class PlayerPositionManager : Component
{
    public const string FileName = "/player_position.json";

    public string saveFilePath = "";

    /// <summary>Where the player can stand, set by the scene; a stored position outside it is refused.</summary>
    public Bounds? levelBounds;

    /// <summary>Whether the last load put the player at a stored position.</summary>
    public bool PositionLoaded { get; private set; }

    public void LoadPlayerPosition()
    {
        if (!EnsurePath())
        {
            return;
        }

        var status = AtomicFile.TryReadText(saveFilePath, out var json, out var problem);
        if (status == StoredFileStatus.Missing)
        {
            Log.Warning("Save file not found. Starting at default position.");
            return;
        }

        if (status == StoredFileStatus.Damaged)
        {
            // Set aside rather than left for the next save to overwrite.
            var aside = AtomicFile.SetAside(saveFilePath, Time.RealClock, out var moveError);
            Log.Warning(aside is not null
                ? $"Player position file '{saveFilePath}' is unreadable ({problem}); set aside as '{aside}'. Starting at default position."
                : $"Player position file '{saveFilePath}' is unreadable ({problem}) and could not be set aside ({moveError}). Starting at default position.");
            return;
        }

        if (!JsonRecords.TryFromJson(json, PlayerDataJson.Default.PlayerData, out var data, Log) || data is null)
        {
            return;
        }

        // Put there, the player would stand in the void with no way back to the story.
        var stored = new Vector3(data.x, data.y, data.z);
        if (!float.IsFinite(data.x) || !float.IsFinite(data.y) || !float.IsFinite(data.z)
            || (levelBounds is { } area && !area.Contains(stored)))
        {
            Log.Warning($"Player position {stored} in {saveFilePath} is outside the level; starting at the level's start point.");
            return;
        }

        Transform.Position = stored;
        PositionLoaded = true;
        Log.Info("Player position loaded from JSON file.");
    }

    public void SavePlayerPosition()
    {
        if (!EnsurePath())
        {
            return;
        }

        var position = Transform.Position;
        var json = JsonRecords.ToJson(new PlayerData { x = position.X, y = position.Y, z = position.Z }, PlayerDataJson.Default.PlayerData);

        try
        {
            AtomicFile.WriteText(saveFilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Player position couldn't be saved to {saveFilePath}: {e.Message}");
            return;
        }

        Log.Info("Player position saved to " + saveFilePath);
    }

    protected override void OnFirstFrame()
    {
        saveFilePath = "";
        if (EnsurePath())
        {
            Log.Info("saveFilePath " + saveFilePath);
        }
        else
        {
            Log.Warning("No persistent data folder: the player position is neither loaded nor saved.");
        }

        LoadPlayerPosition();
    }

    // Without a data folder the path would point at the file system's root; keep the position in the scene only.
    private bool EnsurePath()
    {
        if (saveFilePath.Length > 0)
        {
            return true;
        }

        if (World.DataFolder is null)
        {
            return false;
        }

        saveFilePath = World.PersistentDataPath + FileName;
        return true;
    }

    /// <summary>The position file's record.</summary>
    public sealed class PlayerData
    {
        public float x;
        public float y;
        public float z;
    }
}
