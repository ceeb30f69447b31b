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

RewardServiceHost service;
try
{
    service = await RewardServiceHost.StartAsync(options);
}
catch (Exception e)
{
    // A database that cannot be reached or refuses us, a broken file, a taken address: the cause, in one line.
    Console.Error.WriteLine($"cannot start: {StartupFailure.Describe(e)}");
    return 2;
}
await using (service)
{
    Console.WriteLine($"Braidly reward service listening on {service.BaseUrl}");
    Console.WriteLine($"shared keys: {service.SettingsPath}");
    if (service.NewOperatorPassword is { } password)
        Console.WriteLine($"operator console: {service.BaseUrl}/admin, password (shown this once; change it there): {password}");
    Console.Out.Flush();
    await service.WaitForShutdownAsync();
}
return 0;
