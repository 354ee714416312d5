using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Architecture.Tests;

/// <summary>Reads what an assembly references: in its compiled metadata, and as declared in its project file.</summary>
public static class References
{
    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>The assembly names in the metadata of the compiled assembly beside the tests.</summary>
    public static IReadOnlyList<string> Compiled(string assembly)
    {
        string path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        return metadata.AssemblyReferences
            .Select(h => metadata.GetString(metadata.GetAssemblyReference(h).Name))
            .ToList();
    }

    /// <summary>
    /// The assemblies a project file references: each ProjectReference as the assembly that project builds, and
    /// each PackageReference by its package name. The compiler leaves an unused reference out of the metadata, so
    /// the project file is read as well.
    /// </summary>
    public static IReadOnlyList<string> Declared(string projectFile)
    {
        string full = Path.Combine(RepositoryRoot, projectFile);
        var project = XDocument.Load(full);
        var names = new List<string>();
        foreach (var item in project.Descendants().Where(e => e.Name.LocalName == "ProjectReference"))
        {
            string include = (string?)item.Attribute("Include") ?? "";
            string referenced = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(full)!, include.Replace('\\', '/')));
            names.Add(AssemblyNameOf(referenced));
        }
        foreach (var item in project.Descendants().Where(e => e.Name.LocalName == "PackageReference"))
            names.Add((string?)item.Attribute("Include") ?? "");
        return names;
    }

    /// <summary>The project files of the repository outside the tests and the benchmarks, relative to its root.</summary>
    public static IEnumerable<string> ShippedProjects() =>
        Directory.EnumerateFiles(RepositoryRoot, "*.csproj", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(RepositoryRoot, p).Replace('\\', '/'))
            .Where(p => !p.StartsWith("tests/", StringComparison.Ordinal) && !p.StartsWith("bench/", StringComparison.Ordinal))
            .Where(p => !p.Split('/').Any(part => part is "bin" or "obj"));

    private static string AssemblyNameOf(string projectPath)
    {
        var project = XDocument.Load(projectPath);
        string? name = project.Descendants().FirstOrDefault(e => e.Name.LocalName == "AssemblyName")?.Value;
        return string.IsNullOrWhiteSpace(name) ? Path.GetFileNameWithoutExtension(projectPath) : name.Trim();
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CarpetShop.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"CarpetShop.slnx is not above {AppContext.BaseDirectory}.");
    }
}
