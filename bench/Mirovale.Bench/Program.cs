using System.Reflection;
using System.Text.Json;
using Mirovale.Bench;

// Runs every benchmark suite in this assembly and prints its figures.
//   dotnet run -c Release --project bench/Mirovale.Bench -- [--json] [--filter WORD]
bool json = args.Contains("--json");
string? filter = null;
for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--filter") filter = args[i + 1];

var suites = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .OrderBy(t => t.Name, StringComparer.Ordinal)
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!);

var report = new BenchReport(filter, figure =>
{
    if (json)
        Console.WriteLine(JsonSerializer.Serialize(new { name = figure.Name, value = Math.Round(figure.Value, 4), unit = figure.Unit }));
    else
        Console.WriteLine($"{figure.Name,-48} {figure.Value,12:0.####} {figure.Unit}");
});

foreach (var suite in suites)
{
    if (filter is not null && !suite.Names.Any(n => n.Contains(filter, StringComparison.Ordinal))) continue;
    suite.Run(report);
}
