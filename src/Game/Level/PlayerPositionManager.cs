using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Level;

/// <summary>Keeps the player's position in a small JSON file so a later visit resumes where they stood.</summary>
public sealed class PlayerPositionManager : Component
{
    public string saveFilePath = "";

    public void LoadPlayerPosition() => throw new NotImplementedException();

    public void SavePlayerPosition() => throw new NotImplementedException();

    /// <summary>The position file's record.</summary>
    public sealed class PlayerData
    {
        public float x;
        public float y;
        public float z;
    }
}
