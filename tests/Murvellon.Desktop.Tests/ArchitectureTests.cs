/*
 * Holds the project files on disk against a table of permitted references, without building or
 * loading the projects. The test finds the repository's root from its own output folder, lists the
 * project files, reads their reference items as XML and gathers what the table does not permit.
 * References brought in from imported build files are not seen, as the project file's own XML is
 * what is read.
 */
using System.Xml.Linq;

namespace Murvellon.Desktop.Tests
{
    /// <summary>
    /// The layers of the solution, read from the project files themselves: every reference between our projects in
    /// src/ and tools/ must be one the layering allows, and Raylib stays behind its backend.
    /// </summary>
    public sealed class ArchitectureTests
    {
        /// <summary>What each shipped project may reference among our own projects (tests and benchmarks may reference anything).</summary>
        private static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
        {
            ["Murvellon.Platform"] = [],
            ["Murvellon.Core"] = ["Murvellon.Platform"],
            ["Murvellon.Engine"] = ["Murvellon.Platform"],
            ["Murvellon.Account"] = ["Murvellon.Platform"],
            ["Murvellon.Engine.Raylib"] = ["Murvellon.Engine", "Murvellon.Platform"],
            ["Murvellon.App"] = ["Murvellon.Platform", "Murvellon.Core", "Murvellon.Engine", "Murvellon.Account"],
            ["Murvellon.Desktop"] = ["Murvellon.App", "Murvellon.Engine.Raylib", "Murvellon.Platform", "Murvellon.Core", "Murvellon.Engine", "Murvellon.Account"],
            ["ContentBuilder"] = ["Murvellon.Core", "Murvellon.Platform"],
        };

        /// <summary>The only shipped projects that may take the Raylib-cs package itself.</summary>
        private static readonly string[] RaylibPackageAllowed = ["Murvellon.Engine.Raylib"];

        [Fact]
        public void Every_reference_between_our_projects_follows_the_layers()
        {
            var offending = new List<string>();
            var projects = ShippedProjects().ToList();
            // The table and the disk must name the same projects, so a new project fails here
            // until it is given a row. This also guarantees that the lookup by project name below
            // finds its key.
            Assert.Equal(Allowed.Keys.Order(StringComparer.Ordinal), projects.Select(p => p.Name).Order(StringComparer.Ordinal));
            foreach (var project in projects)
            {
                foreach (var reference in ProjectReferences(project.Path))
                {
                    if (!Allowed[project.Name].Contains(reference, StringComparer.Ordinal))
                    {
                        offending.Add($"{project.Name} -> {reference}");
                    }
                }

                // NuGet treats package ids as case-insensitive, so the package is looked for
                // without regard to case, unlike the project names.
                if (PackageReferences(project.Path).Contains("Raylib-cs", StringComparer.OrdinalIgnoreCase) &&
                    !RaylibPackageAllowed.Contains(project.Name, StringComparer.Ordinal))
                {
                    offending.Add($"{project.Name} -> package Raylib-cs");
                }
            }

            // Offenders are gathered first and reported together, so one run shows the whole list.
            Assert.True(offending.Count == 0, "References the layers forbid: " + string.Join(", ", offending));
        }

        private static IEnumerable<(string Name, string Path)> ShippedProjects()
        {
            var root = RepositoryRoot();
            // Project files under an obj folder are build output and would upset the comparison
            // with the table.
            return new[] { "src", "tools" }
                .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.csproj", SearchOption.AllDirectories))
                .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                .Select(path => (Path.GetFileNameWithoutExtension(path), path));
        }

        /// <summary>
        /// Turns "..\Murvellon.Platform\Murvellon.Platform.csproj" into "Murvellon.Platform". The
        /// backslashes are replaced first because Path does not take them for separators outside
        /// Windows.
        /// </summary>
        private static IEnumerable<string> ProjectReferences(string project) =>
            Items(project, "ProjectReference").Select(include => Path.GetFileNameWithoutExtension(include.Replace('\\', '/')));

        private static IEnumerable<string> PackageReferences(string project) => Items(project, "PackageReference");

        /// <summary>
        /// Descendants matches names without an XML namespace, as SDK-style projects have them.
        /// Items without an Include attribute give null and are dropped by OfType.
        /// </summary>
        private static IEnumerable<string> Items(string project, string kind) =>
            XDocument.Load(project).Descendants(kind).Select(item => (string?)item.Attribute("Include")).OfType<string>();

        private static string RepositoryRoot()
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Murvellon.slnx")))
                {
                    return folder.FullName;
                }
            }

            throw new InvalidOperationException($"No Murvellon.slnx above {AppContext.BaseDirectory}.");
        }
    }
}
