namespace Gorvale.Services;

/// <summary>Handed to the conflict callback: choosing a version resolves the conflict and lets the open go on.</summary>
public interface ICloudVersionChooser
{
    void Choose(CloudSave version);
}
