Console.WriteLine("Kestrune");
