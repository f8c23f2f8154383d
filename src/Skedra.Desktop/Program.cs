Console.WriteLine("Skedra");
