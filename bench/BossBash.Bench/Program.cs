using BossBash.Bench;

if (args.Contains("--physics-sleep"))
{
    return PhysicsSleepBench.Run();
}

Console.WriteLine("bench");
return 0;
