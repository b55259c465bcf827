namespace Stonewalk.Game.Persistence;

/// <summary>What the save manager needs of a cloud-save manager: whether the player is logged in, and the upload after a local save.</summary>
public interface ICloudSaveSync
{
    bool IsLoggedIn { get; }

    /// <summary>Starts a background upload of the shared record (at most one at a time).</summary>
    void AutoUploadAfterLocalSave(SaveData record);
}
