namespace Gorvale.Services;

/// <summary>Called during an open when the stored version and another version disagree.</summary>
public delegate void CloudConflictCallback(ICloudVersionChooser chooser, CloudSave original, byte[]? originalData, CloudSave unmerged, byte[]? unmergedData);
