// Generates the product models and pictures under content/ deterministically.
// Usage: ContentGen [--check] [--root DIR]
//   --check  write nothing; list the files that are missing or out of date and exit 1 if any.
using Vestra.ContentGen;

bool check = args.Contains("--check");
int rootAt = Array.IndexOf(args, "--root");
string root = rootAt >= 0 && rootAt + 1 < args.Length ? args[rootAt + 1] : ContentFiles.FindRepositoryRoot(Directory.GetCurrentDirectory());
string content = Path.Combine(root, "content");
var files = ContentSet.Generate();
if (check)
{
    var stale = ContentFiles.OutOfDate(content, files);
    foreach (var file in stale) Console.WriteLine($"out of date: {file}");
    Console.WriteLine(stale.Count == 0 ? $"ContentGen: {files.Count} files up to date." : "ContentGen: run 'dotnet run --project tools/ContentGen' and commit content/.");
    return stale.Count == 0 ? 0 : 1;
}
ContentFiles.Write(content, files);
Console.WriteLine($"ContentGen: wrote {files.Count} files under {content}.");
return 0;
