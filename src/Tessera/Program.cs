Console.WriteLine("Tessera");
