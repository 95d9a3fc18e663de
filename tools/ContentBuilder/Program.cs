Console.Error.WriteLine("The content builder is not built yet.");
return 1;
