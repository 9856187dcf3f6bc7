System.Console.WriteLine("CityDrive");
