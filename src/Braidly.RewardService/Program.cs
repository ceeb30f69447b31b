using Braidly.RewardService.Hosting;

var options = CommandLine.Parse(args, out bool help, out string? error);
if (help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Try --help.");
    return 2;
}

try
{
    await using var service = await RewardServiceHost.StartAsync(options);
    Console.WriteLine($"Braidly reward service listening on {service.BaseUrl}");
    Console.WriteLine($"shared keys: {service.SettingsPath}");
    Console.Out.Flush();
    await service.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"cannot start: {e.Message}");
    return 1;
}
