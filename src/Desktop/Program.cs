Console.WriteLine("Tervalor: no window yet.");
