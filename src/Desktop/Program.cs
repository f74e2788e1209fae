System.Console.WriteLine("Vorn-Blast");
