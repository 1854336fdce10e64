Console.WriteLine("Vell");
