Console.Error.WriteLine("The local services are not built yet.");
return 1;
