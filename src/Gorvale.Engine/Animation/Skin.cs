namespace Gorvale.Engine.Animation;

/// <summary>
/// Attachments by slot and name. Skins can be combined: <see cref="AddSkin"/> copies another skin's
/// attachments over this one, so an outfit skin can be mixed onto a base skin.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<Key, Attachment> _attachments = new();
    private readonly List<SkinEntry> _entries = new();

    public Skin(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Every attachment of the skin in the order it was first added.</summary>
    public IReadOnlyList<SkinEntry> Entries => _entries;

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        var key = new Key(slotIndex, name);
        if (_attachments.ContainsKey(key))
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                if (_entries[i].SlotIndex == slotIndex && _entries[i].Name == name)
                {
                    _entries[i] = new SkinEntry(slotIndex, name, attachment);
                    break;
                }
            }
        }
        else
        {
            _entries.Add(new SkinEntry(slotIndex, name, attachment));
        }
        _attachments[key] = attachment;
    }

    public Attachment? GetAttachment(int slotIndex, string name)
    {
        return _attachments.TryGetValue(new Key(slotIndex, name), out var attachment) ? attachment : null;
    }

    public bool RemoveAttachment(int slotIndex, string name)
    {
        if (!_attachments.Remove(new Key(slotIndex, name)))
            return false;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].SlotIndex == slotIndex && _entries[i].Name == name)
            {
                _entries.RemoveAt(i);
                break;
            }
        }
        return true;
    }

    /// <summary>Copies all of <paramref name="other"/>'s attachments into this skin; its entries win on clashes.</summary>
    public void AddSkin(Skin other)
    {
        if (ReferenceEquals(other, this))
            return;
        for (int i = 0; i < other._entries.Count; i++)
        {
            var entry = other._entries[i];
            SetAttachment(entry.SlotIndex, entry.Name, entry.Attachment);
        }
    }

    public void Clear()
    {
        _attachments.Clear();
        _entries.Clear();
    }

    public override string ToString() => Name;

    private readonly record struct Key(int SlotIndex, string Name);
}
