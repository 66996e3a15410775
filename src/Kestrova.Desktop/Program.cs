System.Console.WriteLine("kestrova");
