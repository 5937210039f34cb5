Console.WriteLine("Bench: no benchmarks yet.");
