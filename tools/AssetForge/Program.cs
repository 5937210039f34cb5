Console.WriteLine("AssetForge: nothing to generate yet.");
