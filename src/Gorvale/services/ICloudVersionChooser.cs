namespace Gorvale.Services;

/// <summary>Handed to the conflict callback: choosing a version resolves the conflict and lets the open go on.</summary>
public interface ICloudVersionChooser
{
    void Choose(CloudSave version);

    /// <summary>Resolves with <paramref name="version"/> whose content is replaced by <paramref name="data"/> (the two versions merged).</summary>
    void ChooseMerged(CloudSave version, byte[] data) => Choose(version);
}
