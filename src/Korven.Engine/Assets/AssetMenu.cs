/*
 * Scans the given assemblies once, in the constructor, and keeps one entry per menu path. An
 * unsuitable class or a path claimed twice throws there, so no menu exists with a bad entry.
 * Create looks an entry up through Find, builds an instance, turns it into JSON with the writer
 * and only then touches the disk.
 */
using System.Reflection;

namespace KORVEN.Engine.Assets;

/// <summary>
/// The asset menu: the settings-asset classes marked with <see cref="AssetMenuAttribute"/> in the
/// given assemblies. <see cref="Create"/> writes a new asset of one kind holding the class's
/// defaults, and never overwrites an existing file.
/// </summary>
public sealed class AssetMenu
{
    private readonly Dictionary<string, AssetMenuItem> _byMenuName = new(StringComparer.Ordinal);
    private readonly SettingsAssetWriter _writer;

    public AssetMenu(IEnumerable<Assembly> assemblies, SettingsAssetWriter? writer = null)
    {
        _writer = writer ?? new SettingsAssetWriter();
        // An assembly passed twice would otherwise list its classes twice, and each would clash
        // with itself at TryAdd.
        foreach (var type in assemblies.Distinct().SelectMany(a => a.GetTypes()))
        {
            var attribute = type.GetCustomAttribute<AssetMenuAttribute>();
            if (attribute is null) continue;
            // Create depends on this check for its cast to SettingsAsset and for calling
            // CreateInstance without arguments.
            if (!typeof(SettingsAsset).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException(
                    $"{type.FullName} is in the asset menu as \"{attribute.MenuName}\" but is not a settings-asset class with a public parameterless constructor.");
            var item = new AssetMenuItem(attribute.MenuName, attribute.FileName, type);
            if (!_byMenuName.TryAdd(item.MenuName, item))
                throw new InvalidOperationException(
                    $"The asset menu path \"{item.MenuName}\" is claimed by both {_byMenuName[item.MenuName].AssetType.FullName} and {type.FullName}.");
        }
        // Ordinal sorting makes the order independent of how reflection returns the types.
        Items = _byMenuName.Values.OrderBy(i => i.MenuName, StringComparer.Ordinal).ToList();
    }

    public IReadOnlyList<AssetMenuItem> Items { get; }

    public AssetMenuItem Find(string menuName) =>
        _byMenuName.TryGetValue(menuName, out var item)
            ? item
            : throw new ArgumentException(
                $"The asset menu has no entry \"{menuName}\"; it has {string.Join(", ", Items.Select(i => $"\"{i.MenuName}\""))}.");

    /// <summary>Writes "FileName.json" with the defaults of the kind at <paramref name="menuName"/>; returns its path.</summary>
    public string Create(string menuName, string folder)
    {
        var item = Find(menuName);
        var asset = (SettingsAsset)Activator.CreateInstance(item.AssetType)!;
        asset.AssetName = item.FileName;
        // Serialised before the folder and file are made, so a failure here leaves no empty file
        // behind.
        var json = _writer.ToJson(asset);

        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, item.FileName + ".json");
        FileStream stream;
        try
        {
            // CreateNew tests for the file and creates it in one operation, so a file that appears
            // just beforehand is still not overwritten.
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        }
        catch (IOException e) when (File.Exists(path))
        {
            // Reached only when the file exists; other I/O errors, such as a full disk, pass
            // through unchanged.
            throw new IOException($"{item.FileName}.json already exists in {folder}; the asset menu does not overwrite it.", e);
        }
        using (stream)
        using (var text = new StreamWriter(stream))
            text.Write(json);
        return path;
    }
}
